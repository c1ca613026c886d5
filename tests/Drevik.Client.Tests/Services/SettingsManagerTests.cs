/*
 * Runs a SettingsManager inside a game host and checks what it loads, applies and saves. Create
 * adds the manager to the scene with the test's folder and mixer; the tests then look at the
 * shared Settings.Instance, the mixer's volumes and the file. Because that instance is static,
 * Dispose clears it between tests.
 */
using Drevik.Client.Services;
using Drevik.Engine.Audio;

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

    public void Dispose()
    {
        // Shutting the game down saves the settings, so it comes first, while the instance is
        // still set and the folder still exists.
        m_game.Dispose();
        Settings.Instance = null;
        Directory.Delete(m_folder, recursive: true);
    }

    [Fact]
    public void Creation_LoadsMigratesAndAppliesTheFile()
    {
        // The sensitivity of 3 is replaced by the default while the two switches are kept. Music
        // off shows as -80 decibels, and the effects, which the file leaves out, stay at 0.
        File.WriteAllText(MainPath, """{"CameraSensitivity":3,"Music":false,"Shadows":false}""");

        SettingsManager manager = Create();

        Assert.Equal(Settings.DefaultCameraSensitivity, Settings.Instance!.CameraSensitivity);
        Assert.Equal(MainPath, manager.SavePath);
        Assert.Equal(-80, Volume(GameMixer.MusicVolume));
        Assert.Equal(0, Volume(GameMixer.EffectsVolume));
        Assert.False(m_game.Host.Rendering.ShadowsEnabled);
    }

    [Fact]
    public void Creation_WithoutAFile_StartsFromTheDefaults()
    {
        Create();

        Settings settings = Settings.Instance!;
        Assert.True(settings.Music && settings.SFX && settings.Shadows && settings.HookHelper && settings.TouchAcceleration);
        Assert.Empty(settings.Controls);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, -80f)]
    public void Switches_StoreTheirValueAndSetTheirVolume(bool on, float decibels)
    {
        SettingsManager manager = Create();

        manager.Music(on);
        manager.SFX(on);

        Assert.Equal((on, on), (Settings.Instance!.Music, Settings.Instance.SFX));
        Assert.Equal((decibels, decibels), (Volume(GameMixer.MusicVolume), Volume(GameMixer.EffectsVolume)));
    }

    /// <summary>
    /// Muting works on the master volume alone, so unmuting needs no memory of which switches were
    /// on.
    /// </summary>
    [Fact]
    public void MuteAudio_SilencesTheMasterWithoutTouchingTheSettings()
    {
        SettingsManager manager = Create();

        manager.MuteAudio(true);
        Assert.Equal(-80, Volume(GameMixer.MasterVolume));
        manager.MuteAudio(false);

        Assert.Equal(0, Volume(GameMixer.MasterVolume));
        Assert.True(Settings.Instance!.Music && Settings.Instance.SFX);
    }

    [Fact]
    public void Shutdown_SavesWhatChangedInMemory()
    {
        Create();
        Settings.Instance!.HookHelper = false;
        Settings.Instance.Controls["shoot2"] = new Settings.Control { Enabled = true };

        // Nothing has called Save up to here: the values were changed directly on the instance,
        // and disposing the host has to write them.
        m_game.Dispose();

        Settings saved = new SettingsFile(MainPath).Load()!;
        Assert.False(saved.HookHelper);
        Assert.True(saved.Controls["shoot2"].Enabled);
    }

    [Fact]
    public void Save_WithoutAManager_DoesNothing()
    {
        Settings.Instance = new Settings();

        SettingsManager.Save();

        Assert.Empty(Directory.GetFiles(m_folder));
    }

    /// <summary>
    /// Runs one frame so the manager is under way when the test goes on. A file it should load must
    /// be written before this call.
    /// </summary>
    private SettingsManager Create()
    {
        var manager = m_game.Scene.CreateObject("settings").AddComponent(new SettingsManager(m_folder, m_mixer));
        m_game.Frame();
        return manager;
    }

    /// <summary>
    /// Fails on a name the mixer does not know, rather than return a 0 that would pass for full
    /// volume.
    /// </summary>
    private float Volume(string parameter)
    {
        Assert.True(m_mixer.TryGetFloat(parameter, out float value));
        return value;
    }
}
