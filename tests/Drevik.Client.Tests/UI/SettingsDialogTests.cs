/*
 * Runs the settings dialog against a real settings file, an audio mixer and a headless game. The
 * constructor prepares the texts, mixer, file, settings manager and scene in that order, and the
 * tests then create and show the dialog. They cover both directions, from settings to controls and
 * back, and the texts the player reads. Settings.Instance and the localization are static, so they
 * outlive a single test.
 */
using Drevik.Client.Services;
using Drevik.Client.UI;
using Drevik.Engine.Audio;
using Drevik.Engine.UI;

namespace Drevik.Client.Tests.UI;

public sealed class SettingsDialogTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("drevik-settings-").FullName;
    private readonly ClientHost m_game = new();
    private readonly AudioMixer m_mixer = new();

    public SettingsDialogTests()
    {
        TestTexts.Install();
        GameMixer.Configure(m_mixer);
        // Written before the settings manager is added, so that the manager finds it. It leaves
        // out the effects switch, which therefore shows its default.
        File.WriteAllText(Path.Combine(m_folder, SettingsFile.FileName), """{"Music":false,"HookHelper":false,"CameraSensitivity":0.8,"AimAssist":false}""");
        m_game.AppObject.AddComponent(new SettingsManager(m_folder, m_mixer));
        ScreenScene.Create(m_game.Scene, [], [SettingsDialog.Template]);
        m_game.Frame();
    }

    public void Dispose()
    {
        m_game.Dispose();
        // The instance is static and would otherwise carry this test's settings into the next one.
        Settings.Instance = null;
        Directory.Delete(m_folder, recursive: true);
    }

    [Fact]
    public void Showing_FillsTheControlsFromTheSettingsWithoutWritingThemBack()
    {
        // A marker value: if filling the music switch ran its change handler, the handler would
        // set its own volume and -3 would be gone.
        m_mixer.SetFloat(GameMixer.MusicVolume, -3);

        var dialog = SettingsDialog.Create("A1B2-C3");
        dialog.Show();
        m_game.Frame();

        Assert.False(dialog.Music.IsOn);
        Assert.True(dialog.Effects.IsOn);
        Assert.False(dialog.HookHelper.IsOn);
        Assert.False(dialog.AimAssist.IsOn);
        Assert.Equal(0.8f, dialog.Sensitivity.Value);
        Assert.True(m_mixer.TryGetFloat(GameMixer.MusicVolume, out float volume) && volume == -3, "no switch ran");
        Assert.Equal("Support ID: A1B2-C3", dialog.SupportText.Text.DisplayedText);
        Assert.Equal("Music", dialog.Music.Label!.DisplayedText);
    }

    [Fact]
    public void ChangingTheControls_SwitchesAndWritesTheSettings()
    {
        var dialog = SettingsDialog.Create(null);
        dialog.Show();
        m_game.Seconds(0.3);

        // The file has music off, so one click turns it on. This control is worked through pointer
        // input; the others are set directly, which must write the settings as well.
        m_game.Click(dialog.Music);
        dialog.HookHelper.IsOn = true;
        dialog.TouchAcceleration.IsOn = false;
        dialog.AimAssist.IsOn = true;
        dialog.Sensitivity.Value = 0.3f;

        Settings settings = Settings.Instance!;
        Assert.True(settings.Music);
        // Music that is switched on plays at 0 dB, which is unchanged gain.
        Assert.True(m_mixer.TryGetFloat(GameMixer.MusicVolume, out float volume) && volume == 0);
        Assert.True(settings.HookHelper);
        Assert.False(settings.TouchAcceleration);
        Assert.True(settings.AimAssist);
        Assert.Equal(0.3f, settings.CameraSensitivity);
        // Without a support ID the line is hidden.
        Assert.False(dialog.SupportText.Text.ActiveSelf);
    }

    /// <summary>In the game's own texts every line of the dialog reads as words in both languages, not as its key.</summary>
    [Theory]
    [InlineData("en", "Aim assist")]
    [InlineData("de-DE", "Zielhilfe")]
    public void TheShippedTexts_NameEveryLine(string locale, string aimAssist)
    {
        // Replaces the small table that the constructor installed, and does so before the dialog
        // is created and reads its texts.
        TestTexts.InstallShipped(locale);
        var dialog = SettingsDialog.Create("A1B2-C3");
        dialog.Show();
        m_game.Frame();

        Text[] lines = [.. dialog.GameObject.GetComponents<TextLocalizer>().Select(localizer => localizer.Text)];
        // Assert.All passes on an empty list, so a dialog without localized lines has to be ruled
        // out first.
        Assert.NotEmpty(lines);
        Assert.All(lines, text => Assert.DoesNotMatch("^M[TI]_", text.DisplayedText));
        Assert.Equal(aimAssist, dialog.AimAssist.Label!.DisplayedText);
    }
}
