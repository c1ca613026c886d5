namespace Drevik.Engine.Audio;

/// <summary>
/// The game's sound: one mixer with the music and effects groups, its output and the music player. Silent when
/// given no device (headless, or the machine has none).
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
    }

    public AudioMixer Mixer { get; }
    public MusicPlayer Music { get; }

    /// <summary>True when nothing reaches a speaker (headless, or no device found).</summary>
    public bool IsSilent { get; }

    /// <summary>Sound played on <paramref name="device"/> (opened for <see cref="SampleRate"/>), or silence without one.</summary>
    public static AudioSystem Create(IAudioOutput? device) =>
        device is not null ? new AudioSystem(device, silent: false) : new AudioSystem(new SilentAudioOutput(), silent: true);

    /// <summary>
    /// The sound of a game host on <paramref name="device"/> (none when headless), updated at the start of each of
    /// its frames on real time (a paused or slowed game keeps its music and fades going).
    /// </summary>
    public static AudioSystem Create(GameHost host, IAudioOutput? device)
    {
        AudioSystem audio = Create(device);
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
