namespace Drevik.Engine.Audio;

/// <summary>
/// The game's sound: one mixer with the music and effects groups, its output, the music player and the
/// built-in synthesized effects. Silent when asked (headless) or when the machine has no sound device.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    public const int SampleRate = 48000;

    private readonly IAudioOutput m_output;
    private GameHost? m_host;

    private AudioSystem(IAudioOutput output, bool silent)
    {
        m_output = output;
        IsSilent = silent;
        Mixer = new AudioMixer(SampleRate);
        Music = new MusicPlayer(Mixer, Mixer.Master);
        Sounds = new SynthesizedSounds(SampleRate);
    }

    public AudioMixer Mixer { get; }
    public MusicPlayer Music { get; }
    public SynthesizedSounds Sounds { get; }

    /// <summary>True when nothing reaches a speaker (headless, or no device found).</summary>
    public bool IsSilent { get; }

    /// <summary>Opens the sound device unless <paramref name="silent"/>, falling back to silence without one.</summary>
    public static AudioSystem Create(bool silent)
    {
        if (!silent && RaylibAudioOutput.TryOpen(SampleRate) is { } device)
            return new AudioSystem(device, silent: false);
        return new AudioSystem(new SilentAudioOutput(), silent: true);
    }

    /// <summary>
    /// The sound of a game host: silent when the host is headless, updated at the start of each of its frames
    /// on real time (a paused or slowed game keeps its music and fades going).
    /// </summary>
    public static AudioSystem Create(GameHost host)
    {
        AudioSystem audio = Create(silent: host.IsHeadless);
        audio.m_host = host;
        host.OnFrameStart += audio.UpdateFromHost;
        return audio;
    }

    /// <summary>Advances music fades and feeds the output; once per frame with unscaled seconds.</summary>
    public void Update(float deltaTime)
    {
        Music.Update(deltaTime);
        m_output.Pump(Mixer, deltaTime);
    }

    public void Dispose()
    {
        if (m_host is not null)
            m_host.OnFrameStart -= UpdateFromHost;
        m_host = null;
        m_output.Dispose();
    }

    private void UpdateFromHost() => Update(m_host!.Time.UnscaledDeltaTime);
}
