using Drevik.Engine.Audio;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Services;

/// <summary>
/// Loads the settings when it is created, applies the volumes, the shadows and the window's mode, and saves the
/// file whenever the game goes to the background (the window loses focus) and when it shuts down.
/// </summary>
public sealed class SettingsManager : SingleInstance<SettingsManager>
{
    private readonly SettingsFile m_file;
    private readonly AudioMixer? m_mixer;
    private bool m_wasFocused = true;
    private bool m_muted;

    /// <param name="dataFolder">The user data folder that holds "settings.json".</param>
    /// <param name="mixer">The mixer whose volumes the settings set; none when the game has no sound.</param>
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
        settings.FieldOfView = Math.Clamp(settings.FieldOfView, Settings.MinFieldOfView, Settings.MaxFieldOfView);
        Settings.Instance = settings;
        Apply();
    }

    /// <summary>Changes the settings in use and applies them at once.</summary>
    public void Change(Action<Settings> change)
    {
        change(Current);
        Apply();
    }

    /// <summary>
    /// The volumes into the mixer, the shadow and frame quality into the rendering, and the window's mode as a request the
    /// window takes at its next frame (none while the settings leave the window as it opened). The field of view
    /// and the mouse are read where they are used.
    /// </summary>
    public void Apply()
    {
        Settings settings = Current;
        SetVolume(GameMixer.MasterVolume, m_muted ? 0 : settings.MasterVolume);
        SetVolume(GameMixer.MusicVolume, settings.MusicVolume);
        SetVolume(GameMixer.EffectsVolume, settings.EffectsVolume);
        SetVolume(GameMixer.InterfaceVolume, settings.InterfaceVolume);
        Host.Rendering.Shadows = settings.ShadowQuality;
        Host.Rendering.Quality = settings.Quality ?? Match.QualityMeasurement.Trial;
        if (settings.Width != null || settings.Height != null || settings.Fullscreen != null || settings.VSync != null || settings.FrameCap != null)
            Host.Screen.Requested = Display(settings);
    }

    /// <summary>Silences everything (a rewarded advertisement plays) without touching the settings.</summary>
    public void MuteAudio(bool mute)
    {
        m_muted = mute;
        SetVolume(GameMixer.MasterVolume, mute ? 0 : Current.MasterVolume);
    }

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

    /// <summary>What the settings leave open taken from the window as the game opened it.</summary>
    private DisplayMode Display(Settings settings)
    {
        WindowSettings opened = Host.Options.Window;
        return new DisplayMode(settings.Width ?? opened.Width, settings.Height ?? opened.Height, settings.Fullscreen ?? opened.Fullscreen,
            settings.VSync ?? opened.VSync, settings.FrameCap ?? Host.Options.TargetFrameRate);
    }

    /// <summary>A slider's 0 to 1 as loudness: the square follows the ear better than the plain gain.</summary>
    private void SetVolume(string parameter, float level) =>
        m_mixer?.SetFloat(parameter, Decibels.FromGain(Math.Clamp(level, 0, 1) * Math.Clamp(level, 0, 1)));
}
