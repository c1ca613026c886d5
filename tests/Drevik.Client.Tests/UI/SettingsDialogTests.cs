/*
 * Checks the settings dialog in both directions: showing it must fill the controls from a stored
 * file without side effects, and changing a control must reach the settings, the mixer, the screen
 * and the renderer. The constructor writes the file before the SettingsManager is added, so the
 * manager starts from known values. Most checks use the small text table; the last test installs
 * the shipped texts to look for untranslated lines. Dispose clears the static Settings.Instance
 * and deletes the folder.
 */
using System.Numerics;
using Drevik.Client.Services;
using Drevik.Client.UI;
using Drevik.Engine.Audio;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;

namespace Drevik.Client.Tests.UI;

public sealed class SettingsDialogTests : IDisposable
{
    /// <summary>
    /// The values are picked to be told apart from defaults, such as a window size the list lacks.
    /// Master, effects and interface volume and VSync are left out, and the first test expects 1,
    /// 1, 1 and true for them.
    /// </summary>
    private const string Stored = """
        {"MusicVolume":0.3,"HookHelper":false,"CameraSensitivity":0.8,"AimAssist":false,"InvertY":true,"Width":1000,"Height":700,
         "Fullscreen":true,"FrameCap":60,"FieldOfView":90,"ShadowQuality":"High"}
        """;

    private readonly string m_folder = Directory.CreateTempSubdirectory("drevik-settings-").FullName;
    private readonly ClientHost m_game = new();
    private readonly AudioMixer m_mixer = new();

    public SettingsDialogTests()
    {
        TestTexts.Install();
        GameMixer.Configure(m_mixer);
        // Must come before the SettingsManager is added, or it would not find these values.
        File.WriteAllText(Path.Combine(m_folder, SettingsFile.FileName), Stored);
        m_game.AppObject.AddComponent(new SettingsManager(m_folder, m_mixer));
        ScreenScene.Create(m_game.Scene, [], [SettingsDialog.Template]);
        m_game.Frame();
    }

    public void Dispose()
    {
        m_game.Dispose();
        Settings.Instance = null;
        Directory.Delete(m_folder, recursive: true);
    }

    [Fact]
    public void Showing_FillsTheControlsFromTheSettingsWithoutWritingThemBack()
    {
        // A marker that differs from the stored music volume. If filling the slider ran its change
        // handler, the mixer would no longer hold -3. Clearing Requested does the same job for the
        // display mode.
        m_mixer.SetFloat(GameMixer.MusicVolume, -3);
        m_game.Host.Screen.Requested = null;

        var dialog = SettingsDialog.Create("A1B2-C3");
        dialog.Show();
        m_game.Frame();

        Assert.Equal((1f, 0.3f, 1f, 1f), (dialog.MasterVolume.Value, dialog.MusicVolume.Value, dialog.EffectsVolume.Value, dialog.InterfaceVolume.Value));
        Assert.Equal(0.8f, dialog.Sensitivity.Value);
        Assert.Equal((true, false, false), (dialog.InvertY.IsOn, dialog.HookHelper.IsOn, dialog.AimAssist.IsOn));
        // A size the list does not have is offered too, in its place by area.
        Assert.Equal((1000, 700), dialog.ResolutionsOffered[dialog.Resolution.Index]);
        Assert.Equal("1000 × 700", dialog.Resolution.Shown.DisplayedText);
        // 1000 × 700 is 700,000 pixels and 1280 × 720 is 921,600, so the latter follows in order
        // of area.
        Assert.Equal((1280, 720), dialog.ResolutionsOffered[dialog.Resolution.Index + 1]);
        Assert.Equal((1, true, 60), (dialog.Display.Index, dialog.VSync.IsOn, SettingsDialog.FrameCaps[dialog.FrameCap.Index]));
        Assert.Equal(90, dialog.FieldOfView.Value);
        Assert.Equal("MI_QUALITY_HIGH", dialog.Shadows.Texts[dialog.Shadows.Index]);
        Assert.True(m_mixer.TryGetFloat(GameMixer.MusicVolume, out float volume) && volume == -3, "no handler ran");
        Assert.Null(m_game.Host.Screen.Requested);
        Assert.Equal("Support ID: A1B2-C3", dialog.SupportText.Text.DisplayedText);
        Assert.Equal("Music", LabelOf(dialog.MusicVolume).DisplayedText);
    }

    [Fact]
    public void ChangingTheControls_AppliesAndKeepsTheSettings()
    {
        var dialog = SettingsDialog.Create(null);
        dialog.Show();
        m_game.Seconds(0.3);

        // A click a quarter of the way along the slider. The position is not exact, so the value
        // is accepted from 0.15 to 0.35.
        m_game.Click(dialog.InterfaceVolume, new Vector2(0.25f, 0.5f));
        m_game.Click(dialog.HookHelper);
        m_game.Click(dialog.InvertY);
        m_game.Click(dialog.Resolution.Next);
        m_game.Click(dialog.Display.Previous);
        m_game.Click(dialog.VSync);
        m_game.Click(dialog.FrameCap.Next);
        m_game.Click(dialog.Shadows.Next);
        // Assigning Value runs the same handlers as a click would: the settings and the label are
        // checked below.
        dialog.FieldOfView.Value = 100;
        dialog.Sensitivity.Value = 0.3f;

        Settings settings = Settings.Instance!;
        Assert.InRange(settings.InterfaceVolume, 0.15f, 0.35f);
        Assert.True(m_mixer.TryGetFloat(GameMixer.InterfaceVolume, out float volume) && volume < -12, $"interface at {volume} dB");
        Assert.Equal((true, false), (settings.HookHelper, settings.InvertY));
        // Reflects five clicks on the stored mode: the next size, full screen to windowed, VSync
        // off, and the frame cap from 60 to 120.
        Assert.Equal(new DisplayMode(1280, 720, false, false, 120), m_game.Host.Screen.Requested);
        // High is the last choice, so Next wraps round to Off.
        Assert.Equal(ShadowQuality.Off, m_game.Host.Rendering.Shadows);
        Assert.Equal((100f, 0.3f), (settings.FieldOfView, settings.CameraSensitivity));
        Assert.Equal("Field of view: 100°", LabelOf(dialog.FieldOfView).DisplayedText);
        // Without a support ID the line is hidden, not shown empty.
        Assert.False(dialog.SupportText.Text.ActiveSelf);
    }

    /// <summary>In the game's own texts every line and every choice reads as words in both languages, not as its key.</summary>
    [Theory]
    [InlineData("en", "Aim assist", "Full screen")]
    [InlineData("de-DE", "Zielhilfe", "Vollbild")]
    public void TheShippedTexts_NameEveryLineAndChoice(string locale, string aimAssist, string fullscreen)
    {
        TestTexts.InstallShipped(locale);
        var dialog = SettingsDialog.Create("A1B2-C3");
        dialog.Show();
        m_game.Frame();

        Text[] lines = [.. dialog.GameObject.GetComponents<TextLocalizer>().Select(localizer => localizer.Text)];
        // Guards the two checks below: they cover a choice's text just if it is among the
        // collected lines.
        Assert.Contains(dialog.Display.Shown, lines);
        Assert.All(lines, text => Assert.DoesNotMatch("^[A-Z]+_[A-Z_]+$", text.DisplayedText));
        Assert.All(lines, text => Assert.DoesNotContain("?", text.DisplayedText));
        // Each choice is stepped once per text and so ends where it started, which is why the
        // display still reads full screen at the end.
        foreach (ChoiceButton choice in (ChoiceButton[])[dialog.Display, dialog.FrameCap, dialog.Shadows])
            for (int i = 0; i < choice.Texts.Count; i++, choice.Step(1), m_game.Frame())
                Assert.DoesNotMatch("^[A-Z]+_[A-Z_]+$", choice.Shown.DisplayedText);
        Assert.Equal(aimAssist, dialog.AimAssist.Label!.DisplayedText);
        Assert.Equal(fullscreen, dialog.Display.Shown.DisplayedText);
    }

    /// <summary>
    /// A control's caption is a sibling named "label" under the same parent; First throws if there
    /// is none.
    /// </summary>
    private static Text LabelOf(Widget control) => (Text)control.Parent!.Children.First(child => child.Name == "label");
}
