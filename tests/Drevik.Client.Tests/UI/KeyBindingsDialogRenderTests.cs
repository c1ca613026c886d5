/*
 * Opens the key bindings dialog in a 960 by 540 window and judges the highlight by the pixels
 * drawn. One test captures three images: at rest, with the "Hook" row waiting for a press, and
 * after Escape. ScreenRect gives the area of a row on the screen, and Lit counts the
 * accent-coloured pixels in it, which must be many only for the waiting row in the second image.
 */
using Drevik.Client.Services;
using Drevik.Client.Tests.Rendering;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Input;
using Drevik.Engine.Rendering;
using Drevik.Engine.Raylib.Tests.Rendering;
using Drevik.Engine.UI;
using Frame = Drevik.Engine.Resources.Image;

namespace Drevik.Client.Tests.UI;

/// <summary>The rebinding screen in a real window: the row waiting for a press stands out, and only that one.</summary>
[Collection(RenderCollection.Name)]
public sealed class KeyBindingsDialogRenderTests(RenderFixture fixture) : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("drevik-keys-render-").FullName;

    public void Dispose()
    {
        // Static state outlives the test, so it is cleared here together with the folder the
        // settings manager was given.
        Settings.Instance = null;
        Directory.Delete(m_folder, recursive: true);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de-DE")]
    public void TheWaitingRow_IsLit_UntilEscape(string locale)
    {
        // The value is dropped; what matters is that the getter runs before a window is opened.
        _ = fixture.Display;
        using var game = new ClientHost(clock => fixture.OpenWindow(960, 540, clock));
        TestTexts.InstallShipped(locale);
        game.AppObject.AddComponent(new SettingsManager(m_folder, null));
        ScreenScene.Create(game.Scene, [], [KeyBindingsDialog.Template]);
        game.Frame();
        var dialog = KeyBindingsDialog.Create();
        dialog.Show();
        // Gives the dialog time to come to rest, so that the three images differ by the highlight
        // and not by an opening animation.
        game.Seconds(0.5);

        Frame idle = RenderFixture.Capture(game.Host);
        game.Click(dialog.RowOf("Hook"));
        game.Frames(3);
        Frame waiting = RenderFixture.Capture(game.Host);
        game.Press(Key.Escape);
        game.Frames(3);
        Frame cancelled = RenderFixture.Capture(game.Host);

        // The same rectangles serve all three images, which holds only as long as rows keep their
        // place while waiting.
        Rect hook = ScreenRect(dialog.RowOf("Hook")), fire = ScreenRect(dialog.RowOf("Fire"));
        int area = (int)(hook.Width * hook.Height);
        // Text on the row is not accent-coloured, so half the area is enough: a row of 300 by 40
        // needs more than 6000 lit pixels.
        Assert.True(Lit(waiting, hook) > area / 2, $"the waiting row shows lit: {Lit(waiting, hook)} of {area}");
        Assert.Equal(0, Lit(waiting, fire));
        Assert.Equal(0, Lit(idle, hook));
        Assert.Equal(0, Lit(cancelled, hook));
        // The row's binding is drawn as text on it, lighter than the button behind.
        Assert.True(Pixels.Count(idle, IsText, (int)hook.X, (int)hook.Y, (int)(hook.X + hook.Width), (int)(hook.Y + hook.Height)) > 20,
            "the binding's name shows on its row");
    }

    private static Rect ScreenRect(Widget widget)
    {
        Canvas canvas = ClientHost.CanvasOf(widget);
        return canvas.CanvasToScreen(widget.WorldRect);
    }

    private static int Lit(Frame frame, Rect r) =>
        Pixels.Count(frame, IsAccent, (int)r.X, (int)r.Y, (int)(r.X + r.Width), (int)(r.Y + r.Height));

    /// <summary>
    /// Each channel may be off by at most 19, so an accent channel of 200 accepts 181 to 219.
    /// </summary>
    private static bool IsAccent(Color c) =>
        Math.Abs(c.R - Theme.Accent.R) < 20 && Math.Abs(c.G - Theme.Accent.G) < 20 && Math.Abs(c.B - Theme.Accent.B) < 20;

    /// <summary>
    /// All three channels must be bright, which lets white and light grey through but no strong
    /// colour.
    /// </summary>
    private static bool IsText(Color c) => c.R > 170 && c.G > 170 && c.B > 170;
}
