using System.Numerics;

namespace Drevik.Engine.Audio;

/// <summary>
/// A player of one clip or stream at a time, flat or positional, routed to a mixer group; one-shots overlap
/// on top of it.
/// </summary>
public sealed class AudioSource
{
    private readonly AudioMixer m_mixer;
    private Voice? m_voice;

    public AudioSource(AudioMixer mixer)
    {
        m_mixer = mixer;
        OutputGroup = mixer.Master;
    }

    public AudioClip? Clip { get; set; }

    /// <summary>A stream to play instead of a clip (music).</summary>
    public IAudioStream? Stream { get; set; }

    public AudioMixerGroup OutputGroup { get; set; }
    public float Volume { get; set; } = 1;
    public float Pitch { get; set; } = 1;
    public bool Loop { get; set; }

    /// <summary>0 plays flat, 1 fully positional (distance fade and panning), in between blends.</summary>
    public float SpatialBlend { get; set; }

    public Vector3 Position { get; set; }

    /// <summary>Within this distance a positional sound plays at full volume.</summary>
    public float MinDistance { get; set; } = 1;

    /// <summary>At this distance a positional sound has faded out (linear roll-off).</summary>
    public float MaxDistance { get; set; } = 500;

    public bool IsPlaying => m_voice is not null;

    /// <summary>Seconds into the clip or stream of the current play.</summary>
    public float Time => m_voice?.Seconds ?? 0;

    /// <summary>Starts the clip (or stream) from the beginning, replacing what this source played.</summary>
    public void Play()
    {
        Stop();
        if (Stream is not null)
        {
            Stream.Rewind();
            m_voice = Voice.ForStream(this, Stream, m_mixer.SampleRate);
        }
        else if (Clip is not null)
        {
            m_voice = Voice.ForClip(this, Clip, 1, oneShot: false, m_mixer.SampleRate);
        }
        if (m_voice is not null)
            m_mixer.AddVoice(m_voice);
    }

    public void Stop()
    {
        if (m_voice is null)
            return;
        m_mixer.RemoveVoice(m_voice);
        m_voice = null;
    }

    /// <summary>Plays a clip once over whatever this source plays; overlapping one-shots are allowed.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1) =>
        m_mixer.AddVoice(Voice.ForClip(this, clip, volumeScale, oneShot: true, m_mixer.SampleRate));

    internal void VoiceEnded(Voice voice)
    {
        if (ReferenceEquals(voice, m_voice))
            m_voice = null;
    }

    /// <summary>Left and right gain for this source heard by the listener, before the group's volume.</summary>
    internal (float Left, float Right) Gains(AudioListener listener)
    {
        float blend = Math.Clamp(SpatialBlend, 0, 1);
        if (blend == 0)
            return (Volume, Volume);
        Vector3 toSource = Position - listener.Position;
        float distance = toSource.Length();
        float attenuation = distance <= MinDistance ? 1
            : distance >= MaxDistance ? 0
            : 1 - (distance - MinDistance) / Math.Max(MaxDistance - MinDistance, 1e-6f);
        float pan = distance > 1e-6f ? Vector3.Dot(toSource / distance, listener.Right) : 0;
        // Keeps the centre at unity and turns the far ear down rather than boosting the near one.
        float left = 1 - Math.Max(0, pan) * 0.6f;
        float right = 1 - Math.Max(0, -pan) * 0.6f;
        float gain = Volume * (1 + (attenuation - 1) * blend);
        return (gain * (1 + (left - 1) * blend), gain * (1 + (right - 1) * blend));
    }
}
