namespace Drevik.Engine.Audio;

/// <summary>
/// Streamed background music with fades: starting a track while another plays cross-fades the two.
/// Fades run on unscaled frame time, so slow motion or a paused match does not stretch them.
/// </summary>
public sealed class MusicPlayer
{
    private AudioSource m_current;
    private AudioSource m_previous;
    private Fade m_currentFade;
    private Fade m_previousFade;

    public MusicPlayer(AudioMixer mixer, AudioMixerGroup group)
    {
        m_current = new AudioSource(mixer) { OutputGroup = group, Loop = true, Volume = 0 };
        m_previous = new AudioSource(mixer) { OutputGroup = group, Loop = true, Volume = 0 };
    }

    /// <summary>The source playing the current track (the two sources swap roles at each cross-fade).</summary>
    public AudioSource Source => m_current;

    public bool IsPlaying => m_current.IsPlaying;

    /// <summary>Routes both tracks (playing and fading out) through a group.</summary>
    public void Route(AudioMixerGroup group)
    {
        m_current.OutputGroup = group;
        m_previous.OutputGroup = group;
    }

    /// <summary>Plays a stream looping, fading in over the given seconds and out whatever played before.</summary>
    public void Play(IAudioStream stream, float fadeSeconds = 1, float volume = 1)
    {
        if (m_current.IsPlaying)
        {
            // The playing track keeps its voice and fades out on the other source.
            m_previous.Stop();
            (m_current, m_previous) = (m_previous, m_current);
            m_previousFade = new Fade(m_previous.Volume, 0, fadeSeconds, StopAtEnd: true);
        }
        m_current.Stream = stream;
        m_current.Volume = fadeSeconds > 0 ? 0 : volume;
        m_current.Play();
        m_currentFade = new Fade(m_current.Volume, volume, fadeSeconds, StopAtEnd: false);
    }

    public void FadeTo(float volume, float seconds) =>
        m_currentFade = new Fade(m_current.Volume, volume, seconds, StopAtEnd: false);

    public void Stop(float fadeSeconds = 1) =>
        m_currentFade = new Fade(m_current.Volume, 0, fadeSeconds, StopAtEnd: true);

    /// <summary>Advances the fades; call once per frame with unscaled seconds.</summary>
    public void Update(float deltaTime)
    {
        m_currentFade = m_currentFade.Advance(m_current, deltaTime);
        m_previousFade = m_previousFade.Advance(m_previous, deltaTime);
    }

    private readonly record struct Fade(float From, float To, float Seconds, bool StopAtEnd, float Elapsed = 0)
    {
        public bool Running => Seconds > 0 || StopAtEnd || From != To;

        public Fade Advance(AudioSource source, float deltaTime)
        {
            if (!Running || !source.IsPlaying)
                return default;
            float elapsed = Elapsed + deltaTime;
            float t = Seconds > 0 ? Math.Clamp(elapsed / Seconds, 0, 1) : 1;
            source.Volume = From + (To - From) * t;
            if (t < 1)
                return this with { Elapsed = elapsed };
            if (StopAtEnd)
                source.Stop();
            return default;
        }
    }
}
