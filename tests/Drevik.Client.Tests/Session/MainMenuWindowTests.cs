/*
 * Parses a real command line, opens a 1280 by 720 window with the resulting options, runs frames
 * until the menu is active and judges the captured picture by counting pixels. The display fixture
 * comes first, then the options, then the game; the capture has to wait for the fade-in.
 */
using Drevik.Client.Session;
using Drevik.Client.Tests.Rendering;
using Drevik.Client.UI;
using Drevik.Engine.Rendering;
using Drevik.Engine.Raylib.Tests.Rendering;
using Drevik.Testing;
using Frame = Drevik.Engine.Resources.Image;

namespace Drevik.Client.Tests.Session;

/// <summary>The game as the run command starts it, in a real window, all the way to the main menu.</summary>
[Collection(RenderCollection.Name)]
public sealed class MainMenuWindowTests(RenderFixture fixture) : IDisposable
{
    private readonly TempFolder m_data = new();

    public void Dispose() => m_data.Dispose();

    [Fact]
    public void RunCommand_ReachesTheMainMenu_AndDrawsIt()
    {
        // Read only for its effect, before the game opens its window.
        _ = fixture.Display;
        ClientOptions? options = null;
        // The callback just keeps the options, so parsing does not start a game itself.
        Assert.Equal(0, ClientCommandLine.Create(chosen => options = chosen).Parse(["--data-dir", m_data.Path]).Invoke());
        using var game = new GameRun(options!, new WindowSettings { Width = 1280, Height = 720, Title = App.Title, VSync = false, Resizable = false });

        game.RunUntil(() => ViewManager.Instance?.ActiveView is MainMenuView && !LoadingScreen.IsShowing, "in the main menu");
        for (int i = 0; i < 20; i++)
            game.Frame(); // the menu's fade-in
        Frame frame = RenderFixture.Capture(game.App.Host);

        Assert.False(game.App.Host.IsHeadless);
        Assert.True(Colours(frame, 0, 0, 1280, 720) > 200, "a drawn menu, not a blank screen");
        Assert.True(Pixels.Count(frame, c => c.R > 220 && c.G > 220 && c.B > 220, 40, 30, 400, 80) > 300, "the player's name shows top left");
        Assert.True(Pixels.Count(frame, c => c.R > c.B + 40 && c.R > c.G, 950, 580, 1240, 680) > 10000, "the play button shows bottom right");
        Assert.Equal("#", ((MainMenuView)ViewManager.Instance!.ActiveView!).ShownName[..1]);
    }

    /// <summary>
    /// Counts different colours on every third pixel each way, with x1 and y1 excluded. The whole
    /// window takes 427 × 240 = 102,480 reads.
    /// </summary>
    private static int Colours(Frame frame, int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<Color>();
        for (int y = y0; y < y1; y += 3)
        {
            for (int x = x0; x < x1; x += 3)
                seen.Add(frame.GetPixel(x, y));
        }
        return seen.Count;
    }
}
