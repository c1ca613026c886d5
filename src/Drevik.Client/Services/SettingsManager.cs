using Drevik.Engine.Audio;

namespace Drevik.Client.Services;

/// <summary>
/// Loads the settings when it is created, applies the audio and shadow switches, and saves the file whenever the
/// game goes to the background (the window loses focus) and when it shuts down.
/// </summary>
public sealed class SettingsManager : SingleInstance<SettingsManager>
{
    private readonly SettingsFile m_file;
    private readonly AudioMixer? m_mixer;
    private bool m_wasFocused = true;

    /// <param name="dataFolder">The user data folder that holds "settings.json".</param>
    /// <param name="mixer">The mixer whose volumes the switches set; none when the game has no sound.</param>
    public SettingsManager(string dataFolder, AudioMixer? mixer) : this(new SettingsFile(Path.Combine(dataFolder, SettingsFile.FileName)), mixer)
    {
    }

    internal SettingsManager(SettingsFile file, AudioMixer? mixer)
    {
        m_file = file;
        m_mixer = mixer;
    }

    /// <summary>The full path of "settings.json".</summary>
    public string SavePath => m_file.Path;

    /// <summary>Writes the settings in use safely; nothing without a manager or settings.</summary>
    public static void Save()
    {
        if (Instance is { } manager && Settings.Instance is { } settings)
            manager.m_file.Save(settings);
    }

    public void Load()
    {
        Settings settings = m_file.Load() ?? new Settings();
        // Older builds stored the sensitivity on a wider scale.
        if (settings.CameraSensitivity > 1)
            settings.CameraSensitivity = Settings.DefaultCameraSensitivity;
        Settings.Instance = settings;
        Apply();
    }

    public void Apply()
    {
        Settings settings = Current;
        Music(settings.Music);
        SFX(settings.SFX);
        Shadows(settings.Shadows);
    }

    public void Music(bool enabled)
    {
        Current.Music = enabled;
        m_mixer?.SetFloat(GameMixer.MusicVolume, Level(enabled));
    }

    public void SFX(bool enabled)
    {
        Current.SFX = enabled;
        m_mixer?.SetFloat(GameMixer.EffectsVolume, Level(enabled));
    }

    public void Shadows(bool enabled)
    {
        Current.Shadows = enabled;
        Host.Rendering.ShadowsEnabled = enabled;
    }

    /// <summary>Silences everything (a rewarded advertisement plays) without touching the settings.</summary>
    public void MuteAudio(bool mute) => m_mixer?.SetFloat(GameMixer.MasterVolume, Level(!mute));

    protected override void OnCreated() => Load();

    protected override void Update()
    {
        bool focused = Host.IsFocused;
        if (m_wasFocused && !focused)
            Save();
        m_wasFocused = focused;
    }

    protected override void OnDestroyed() => Save();

    private Settings Current => Settings.Instance ??= new Settings();

    private static float Level(bool on) => on ? 0 : Decibels.Silence;
}
