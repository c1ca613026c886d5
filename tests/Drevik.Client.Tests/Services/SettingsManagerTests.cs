/*
 * Runs SettingsManager in a headless ClientHost with a real settings file in a temporary folder,
 * and checks how stored values reach the audio mixer, the renderer and the window. A test writes
 * the file first if it needs one, then calls Create, which adds the manager to the scene and runs
 * one frame. Results are then read from the static Settings.Instance, from the mixer through
 * Volume, and from the host's screen and rendering. As Settings.Instance outlives a test, Dispose
 * clears it.
 */
using Drevik.Client.Services;
using Drevik.Engine.Audio;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Tests.Services;

public sealed class SettingsManagerTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("drevik-settings-").FullName;
    private readonly ClientHost m_game = new();
    private readonly AudioMixer m_mixer = new();

    public SettingsManagerTests()
    {
        GameMixer.Configure(m_mixer);
    }

    private string MainPath => Path.Combine(m_folder, SettingsFile.FileName);

    /// <summary>
    /// The game goes first because shutting it down saves Settings.Instance into the folder, so
    /// both must still be there. Clearing the instance afterwards keeps one test's settings out of
    /// the next.
    /// </summary>
    public void Dispose()
    {
        m_game.Dispose();
        Settings.Instance = null;
        Directory.Delete(m_folder, recursive: true);
    }

    [Fact]
    public void Creation_LoadsMigratesAndAppliesTheFile()
    {
        // The file must exist before Create. It leaves out Fullscreen and the frame cap, and holds
        // values that must not survive as written: the sensitivity 3 comes back as the default and
        // the field of view 300 as the maximum.
        File.WriteAllText(MainPath, """{"CameraSensitivity":3,"Music":false,"Shadows":false,"FieldOfView":300,"Width":1600,"Height":900,"VSync":false}""");

        SettingsManager manager = Create();

        Assert.Equal(Settings.DefaultCameraSensitivity, Settings.Instance!.CameraSensitivity);
        Assert.Equal(Settings.MaxFieldOfView, Settings.Instance.FieldOfView);
        Assert.Equal(MainPath, manager.SavePath);
        // The file's on/off switch becomes a level: Music false ends at -80 dB, while the effects,
        // which the file doesn't mention, stay at 0 dB.
        Assert.Equal(-80, Volume(GameMixer.MusicVolume));
        Assert.Equal(0, Volume(GameMixer.EffectsVolume));
        Assert.Equal(ShadowQuality.Off, m_game.Host.Rendering.Shadows);
        // What the file leaves open stays as the window was opened.
        WindowSettings opened = m_game.Host.Options.Window;
        Assert.Equal(new DisplayMode(1600, 900, opened.Fullscreen, false, m_game.Host.Options.TargetFrameRate), m_game.Host.Screen.Requested);
    }

    [Fact]
    public void Creation_WithoutAFile_StartsFromTheDefaults_AndLeavesTheWindowAlone()
    {
        Create();

        Settings settings = Settings.Instance!;
        Assert.True(settings.HookHelper && settings.TouchAcceleration && !settings.InvertY);
        Assert.Equal((1f, 1f, 1f, 1f), (settings.MasterVolume, settings.MusicVolume, settings.EffectsVolume, settings.InterfaceVolume));
        Assert.Equal(ShadowQuality.Low, m_game.Host.Rendering.Shadows);
        // Null means that no display mode was requested at all, which differs from requesting the
        // mode the window already has.
        Assert.Null(m_game.Host.Screen.Requested);
        Assert.Empty(settings.Controls);
    }

    /// <summary>
    /// The expected decibels follow 40 * log10(level): 0.5 gives 40 * -0.301 = -12.04 and 0.1 gives
    /// -40. Level 0 has no logarithm and ends at the floor of -80. Level 2 is stored as 2, yet its
    /// group stays at 0 dB, so the limit applies to the mixer and not to the setting.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -12.04f)]
    [InlineData(0.1f, -40f)]
    [InlineData(0f, -80f)]
    [InlineData(2f, 0f)]
    public void Volumes_AreStoredAndSetTheirGroup_AsHeard(float level, float decibels)
    {
        SettingsManager manager = Create();

        manager.Change(s => (s.MasterVolume, s.MusicVolume, s.EffectsVolume, s.InterfaceVolume) = (level, level, level, level));

        Assert.Equal(level, Settings.Instance!.InterfaceVolume);
        foreach (string volume in (string[])[GameMixer.MasterVolume, GameMixer.MusicVolume, GameMixer.EffectsVolume, GameMixer.InterfaceVolume])
            Assert.Equal(decibels, Volume(volume), 0.01f);
    }

    [Fact]
    public void Change_AppliesTheWindowAndTheShadowsAtOnce()
    {
        SettingsManager manager = Create();

        // Width, height and vertical sync are left unset here, so the requested mode takes them
        // from the opened window. The frame cap 0 is a set value and is passed on as 0.
        manager.Change(s => (s.Fullscreen, s.FrameCap, s.ShadowQuality) = (true, 0, ShadowQuality.High));

        WindowSettings opened = m_game.Host.Options.Window;
        Assert.Equal(new DisplayMode(opened.Width, opened.Height, true, opened.VSync, 0), m_game.Host.Screen.Requested);
        Assert.Equal(ShadowQuality.High, m_game.Host.Rendering.Shadows);
    }

    [Fact]
    public void MuteAudio_SilencesTheMasterWithoutTouchingTheSettings_AndAChangeMeanwhileKeepsItSilent()
    {
        SettingsManager manager = Create();
        manager.Change(s => s.MasterVolume = 0.5f);

        manager.MuteAudio(true);
        Assert.Equal(-80, Volume(GameMixer.MasterVolume));
        // Changing another volume applies the settings again, which would bring the master back to
        // -12.04 dB if the mute were not kept apart from the stored level.
        manager.Change(s => s.MusicVolume = 0.2f);
        Assert.Equal(-80, Volume(GameMixer.MasterVolume));
        manager.MuteAudio(false);

        Assert.Equal(-12.04f, Volume(GameMixer.MasterVolume), 0.01f);
        Assert.Equal(0.5f, Settings.Instance!.MasterVolume);
    }

    [Fact]
    public void Shutdown_SavesWhatChangedInMemory()
    {
        Create();
        Settings.Instance!.HookHelper = false;
        Settings.Instance.Controls["shoot2"] = new Settings.Control { Enabled = true };

        // Nothing calls Save here, so the file read below can only come from the shutdown. The
        // test's own Dispose then disposes the game a second time.
        m_game.Dispose();

        Settings saved = new SettingsFile(MainPath).Load()!;
        Assert.False(saved.HookHelper);
        Assert.True(saved.Controls["shoot2"].Enabled);
    }

    [Fact]
    public void Save_WithoutAManager_DoesNothing()
    {
        // Settings exist but Create is not called, so Save has no manager to give it a path, and
        // the folder must stay empty.
        Settings.Instance = new Settings();

        SettingsManager.Save();

        Assert.Empty(Directory.GetFiles(m_folder));
    }

    private SettingsManager Create()
    {
        var manager = m_game.Scene.CreateObject("settings").AddComponent(new SettingsManager(m_folder, m_mixer));
        m_game.Frame();
        return manager;
    }

    /// <summary>
    /// Returns decibels, not the 0 to 1 level of the settings, and fails the test if the mixer
    /// doesn't know the parameter.
    /// </summary>
    private float Volume(string parameter)
    {
        Assert.True(m_mixer.TryGetFloat(parameter, out float value));
        return value;
    }
}
