namespace Drevik.Engine.Audio;

/// <summary>
/// Sums every playing voice into its group, runs the groups from the leaves up to the master and writes
/// interleaved stereo. Groups and effects are addressed by name through exposed parameters, as the game's
/// settings and music fades do ("MusicVolume" in decibels, "Lowpass" in hertz).
/// </summary>
/// <remarks>Main thread only: the output backends pull samples from the frame loop.</remarks>
public sealed partial class AudioMixer
{
    private readonly List<AudioMixerGroup> m_groups = [];
    private readonly Dictionary<string, (Func<float> Get, Action<float> Set)> m_parameters = [];
    private readonly List<Voice> m_voices = [];

    public AudioMixer(int sampleRate = 48000)
    {
        SampleRate = sampleRate;
        Master = new AudioMixerGroup("Master", null);
        m_groups.Add(Master);
    }

    public int SampleRate { get; }
    public AudioMixerGroup Master { get; }
    public AudioListener Listener { get; } = new();
    public IReadOnlyList<AudioMixerGroup> Groups => m_groups;

    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null)
    {
        if (FindGroup(name) is not null)
            throw new InvalidOperationException($"Mixer group '{name}' exists already");
        var group = new AudioMixerGroup(name, parent ?? Master);
        m_groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => m_groups.Find(g => g.Name == name);

    /// <summary>Gives the group a low-pass effect, open (22 kHz) until its cut-off is set.</summary>
    public LowPassFilter AddLowPass(AudioMixerGroup group)
    {
        group.LowPass ??= new LowPassFilter(SampleRate);
        return group.LowPass;
    }

    /// <summary>Makes a group's volume (decibels) settable by name.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group) =>
        Expose(parameter, () => group.VolumeDb, v => group.VolumeDb = v);

    /// <summary>Makes a group's low-pass cut-off (hertz) settable by name, adding the effect when missing.</summary>
    public void ExposeLowPassCutoff(string parameter, AudioMixerGroup group)
    {
        LowPassFilter filter = AddLowPass(group);
        Expose(parameter, () => filter.CutoffHz, v => filter.CutoffHz = v);
    }

    /// <summary>Sets an exposed parameter; false when no parameter has that name.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!m_parameters.TryGetValue(parameter, out var p))
            return false;
        p.Set(value);
        return true;
    }

    public bool TryGetFloat(string parameter, out float value)
    {
        bool found = m_parameters.TryGetValue(parameter, out var p);
        value = found ? p.Get() : 0;
        return found;
    }

    /// <summary>Number of voices playing now (sources and one-shots).</summary>
    public int VoiceCount => m_voices.Count;

    internal void AddVoice(Voice voice) => m_voices.Add(voice);

    internal void RemoveVoice(Voice voice) => m_voices.Remove(voice);

    private void Expose(string parameter, Func<float> get, Action<float> set)
    {
        if (!m_parameters.TryAdd(parameter, (get, set)))
            throw new InvalidOperationException($"Mixer parameter '{parameter}' is exposed already");
    }
}
