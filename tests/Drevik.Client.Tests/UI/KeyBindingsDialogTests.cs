/*
 * Drives the rebinding dialog with simulated clicks and presses, then checks the outcome in the
 * live settings, on the row labels and, where a change must persist, in the settings file. The
 * constructor builds the scene around a SettingsManager working in a temporary folder. Dispose
 * takes it down and clears the static Settings.Instance, so one test's bindings do not leak into
 * the next. Tests get a shown dialog from Open, except the one that arrives through the settings
 * screen.
 */
using Drevik.Client.Services;
using Drevik.Client.UI;
using Drevik.Engine.Audio;
using Drevik.Engine;
using Drevik.Engine.Input;
using Drevik.Engine.UI;

namespace Drevik.Client.Tests.UI;

/// <summary>The rebinding screen driven by clicks and presses, against a settings file in a folder of its own.</summary>
public sealed class KeyBindingsDialogTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("drevik-keys-").FullName;
    private readonly ClientHost m_game = new();
    private readonly AudioMixer m_mixer = new();

    public KeyBindingsDialogTests()
    {
        TestTexts.InstallShipped("en");
        GameMixer.Configure(m_mixer);
        // Nothing in this class gives Settings.Instance a value, so the tests that read it depend
        // on this setup. The folder passed here is the one they read the file back from.
        m_game.AppObject.AddComponent(new SettingsManager(m_folder, m_mixer));
        ScreenScene.Create(m_game.Scene, [], [SettingsDialog.Template, KeyBindingsDialog.Template]);
        m_game.Frame();
    }

    public void Dispose()
    {
        // The host goes first, while the settings and the folder its manager was given still
        // exist.
        m_game.Dispose();
        Settings.Instance = null;
        Directory.Delete(m_folder, recursive: true);
    }

    /// <summary>
    /// A row holds the action to rebind, the input, the expected name of the binding and the action
    /// that already owns that input, or null without a conflict. Right mouse for Fire names Hook,
    /// which starts with that button and must take over Fire's old binding.
    /// </summary>
    public static TheoryData<string, Action<SimulatedInput>, string, string?> Presses => new()
    {
        { "Fire", input => input.PressKey(Key.F), "F", null },
        { "Jump", input => { input.ConnectGamepad(1); input.PressGamepadButton(1, GamepadButton.South); }, "PadSouth", null },
        { "Forward", input => input.PressMouse(MouseButton.Middle), "MouseMiddle", null },
        { "Fire", input => input.PressMouse(MouseButton.Right), "MouseRight", "Hook" },
        { "Weapon2", input => input.PressKey(Key.E), "E", "NextWeapon" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void PressingARow_ThenAnInput_BindsIt_SwapsAConflict_AndKeepsItInTheFile(
        string action, Action<SimulatedInput> press, string bound, string? swapped)
    {
        KeyBindingsDialog dialog = Open();
        // The round trip through the file format yields a separate object, so the old bindings can
        // still be compared after the dialog has changed the live ones.
        Settings.KeyBindings before = SettingsFile.Parse(SettingsFile.Serialize(Settings.Instance!))!.Keys;

        m_game.Click(dialog.RowOf(action));
        Assert.Equal(action, dialog.Waiting);
        press(m_game.Input);
        m_game.Frames(2);

        Assert.Null(dialog.Waiting);
        Settings.KeyBindings keys = Settings.Instance!.Keys;
        Assert.Equal(bound, keys.Get(action).ToString());
        Assert.Equal(bound, dialog.RowOf(action).Label!.DisplayedText);
        if (swapped != null)
        {
            Assert.Equal(before.Get(action), keys.Get(swapped));
            Assert.Equal(before.Get(action).ToString(), dialog.RowOf(swapped).Label!.DisplayedText);
            Assert.Contains(bound, dialog.Note.DisplayedText);
        }
        // The file is parsed afresh and compared action by action, so a swap that saved just one
        // of its two sides would fail.
        Settings.KeyBindings stored = SettingsFile.Parse(File.ReadAllText(Path.Combine(m_folder, SettingsFile.FileName)))!.Keys;
        Assert.All(Settings.KeyBindings.Actions, a => Assert.Equal(keys.Get(a), stored.Get(a)));
    }

    [Fact]
    public void TheLeftButtonOverTheRow_BindsIt_AndItsReleaseDoesNotStartAnotherWait()
    {
        KeyBindingsDialog dialog = Open();
        Button row = dialog.RowOf("Hook");
        m_game.Click(row);
        // The simulated mouse moves in screen coordinates, so the row's canvas rectangle is
        // converted before its centre is taken.
        Rect at = ClientHost.CanvasOf(row).CanvasToScreen(row.WorldRect);

        m_game.Input.MoveMouse(new System.Numerics.Vector2(at.X + at.Width / 2, at.Y + at.Height / 2));
        m_game.Input.PressMouse(MouseButton.Left);
        m_game.Frame();
        // The release comes a frame after the press that made the binding. Both happen over the
        // row, which would otherwise count as a click and start a new wait.
        m_game.Input.ReleaseMouse(MouseButton.Left);
        m_game.Frames(3);

        Assert.Null(dialog.Waiting);
        Assert.Equal(InputBinding.Of(MouseButton.Left), Settings.Instance!.Keys.Hook);
        // Hook took the left button from Fire, so Fire now has Hook's former right button.
        Assert.Equal(InputBinding.Of(MouseButton.Right), Settings.Instance!.Keys.Fire);
        // A later click on the row is a click again.
        m_game.Click(row);
        Assert.Equal("Hook", dialog.Waiting);
    }

    [Fact]
    public void Escape_CancelsTheWait_WithoutClosingTheDialogOrChangingTheBinding()
    {
        KeyBindingsDialog dialog = Open();

        m_game.Click(dialog.RowOf("Hook"));
        m_game.Press(Key.Escape);
        m_game.Frames(2);

        Assert.Null(dialog.Waiting);
        Assert.True(dialog.IsActiveAndEnabled, "the dialog stays open");
        Assert.Equal(InputBinding.Of(MouseButton.Right), Settings.Instance!.Keys.Hook);
        Assert.Equal("MouseRight", dialog.RowOf("Hook").Label!.DisplayedText);

        // Not waiting, Escape closes the dialog as any other.
        m_game.Press(Key.Escape);
        // Closing gets half a second of frames before the dialog is expected to be inactive.
        m_game.Seconds(0.5);
        Assert.False(dialog.IsActiveAndEnabled);
    }

    [Fact]
    public void Reset_BringsTheDefaultsBack_OnScreenAndInTheFile()
    {
        KeyBindingsDialog dialog = Open();
        // Jump is moved to J first, otherwise the default Space would pass the checks below
        // without any reset.
        m_game.Click(dialog.RowOf("Jump"));
        m_game.Press(Key.J);

        m_game.Click(dialog.Reset);

        Assert.Equal(InputBinding.Of(Key.Space), Settings.Instance!.Keys.Jump);
        Assert.Equal("Space", dialog.RowOf("Jump").Label!.DisplayedText);
        Assert.Equal(InputBinding.Of(Key.Space),
            SettingsFile.Parse(File.ReadAllText(Path.Combine(m_folder, SettingsFile.FileName)))!.Keys.Jump);
    }

    [Theory]
    [InlineData("en", "Next weapon", "Reset to defaults")]
    [InlineData("de-DE", "Nächste Waffe", "Standard wiederherstellen")]
    public void ReachedFromTheSettings_InEitherLanguage(string locale, string nextWeapon, string reset)
    {
        TestTexts.InstallShipped(locale);
        var settings = SettingsDialog.Create(null);
        settings.Show();
        m_game.Seconds(0.3);

        m_game.Click(settings.Controls);
        m_game.Seconds(0.3);

        // The scene may hold more than one such dialog; the predicate picks the one on top of the
        // stack.
        KeyBindingsDialog dialog = Assert.Single(m_game.Scene.FindComponents<KeyBindingsDialog>(), DialogManager.Instance!.IsTopmost);
        Assert.True(dialog.IsActiveAndEnabled);
        // The action's name is a sibling of the row button called "label", while the button's own
        // Label shows the binding.
        Assert.Equal(nextWeapon, ((Text)dialog.RowOf("NextWeapon").Parent!.Children.First(c => c.Name == "label")).DisplayedText);
        Assert.Equal(reset, dialog.Reset.Label!.DisplayedText);
        Assert.DoesNotMatch("^[A-Z]+_[A-Z_]+$", settings.Controls.Label!.DisplayedText);
    }

    /// <summary>
    /// Creates and shows the dialog, then runs 0.3 s of frames so that clicks meet an opened
    /// screen.
    /// </summary>
    private KeyBindingsDialog Open()
    {
        var dialog = KeyBindingsDialog.Create();
        dialog.Show();
        m_game.Seconds(0.3);
        return dialog;
    }
}
