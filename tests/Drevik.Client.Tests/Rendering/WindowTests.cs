/*
 * Runs the client in a real 640 x 360 window and judges captured frames by single pixels and by
 * counts of pixels in a colour range. Time comes from a ManualClock that Step advances by hand, so
 * a splash or a fade is at a known point when the frame is taken. One test drives the whole App
 * through its splashes, the other builds just a UI root with two test dialogs.
 */
using System.Numerics;
using Drevik.Client.Tests.UI;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.Raylib.Tests.Rendering;
using Drevik.Engine.Timing;
using Frame = Drevik.Engine.Resources.Image;

namespace Drevik.Client.Tests.Rendering;

/// <summary>What only pixels show: the start screen of the real window, and dialogs dimmed in their stacking order.</summary>
[Collection(RenderCollection.Name)]
public sealed class WindowTests(RenderFixture fixture) : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("drevik-window-").FullName;
    private readonly ManualClock m_clock = new();

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void App_ShowsTheStudioSplash_ThenTheGameSplashOnceConnected()
    {
        // Read for its effect alone, before the app opens a window of its own; the value is
        // dropped.
        _ = fixture.Display;
        using var app = new App(new ClientOptions { DataFolder = m_folder }, new GameHostOptions
        {
            Clock = m_clock,
            RethrowExceptions = true,
            Window = new WindowSettings { Width = 640, Height = 360, Title = "Drevik test", VSync = false, Resizable = false },
        });
        app.Start();
        Step(app.Host, 0.1);

        Frame studio = RenderFixture.Capture(app.Host);
        Assert.Equal(Theme.Night, studio.GetPixel(20, 20));
        Assert.True(Pixels.Count(studio, IsAmber, 200, 80, 440, 260) > 2000, "the emblem shows in the middle");

        // The test stands in for the connection here: it reports it by hand, then waits until the
        // studio splash has had its full time and half a second more.
        LoadingScreen.Instance!.GameObject.GetComponent<SplashSequence>()!.OnConnected();
        Step(app.Host, SplashSequence.StudioSeconds + 0.5);

        Frame game = RenderFixture.Capture(app.Host);
        Assert.True(Pixels.Count(game, IsAmber, 100, 60, 540, 170) > 3000, "the game's name shows over the key art");
        // This corner was plain Night under the studio splash; another colour means that the key
        // art now covers it.
        Assert.NotEqual(Theme.Night, game.GetPixel(20, 300));
    }

    [Fact]
    public void Dialogs_TheOneBelowIsDimmed_TheTopOneIsNot()
    {
        TestTexts.Install();
        using GameHost host = fixture.OpenWindow(640, 360, m_clock);
        host.Scenes.PersistentScene.CreateObject("App").AddComponent<UIRoot>();
        var screens = new TestScreens(host);
        host.RunFrame();
        var inbox = Dialog.GetInstance<InboxDialog>();
        var account = Dialog.GetInstance<ProfileDialog>();
        // Strong, unlike colours tell the two windows apart in the frame, and the opposite offsets
        // keep their middles from covering each other.
        inbox.Window.Color = new Color(40, 200, 90);
        inbox.Window.Rect.AnchoredPosition = new Vector2(-300, 0);
        account.Window.Color = new Color(230, 60, 200);
        account.Window.Rect.AnchoredPosition = new Vector2(300, 0);
        View.GetInstance<MenuView>().Show();
        inbox.Show();
        account.Show();
        Step(host, 0.5);

        Frame frame = RenderFixture.Capture(host);

        // 640 x 360 shows the 1920 x 1080 layout at a third: the windows' middles sit 100 pixels either side.
        Color below = frame.GetPixel(220, 180), top = frame.GetPixel(420, 180);
        Assert.Equal(new Color(230, 60, 200), top);
        // The inbox's green of 200 must drop below 120 to count as dimmed, yet stay above 10 and
        // above red, so that it is still the inbox and not plain black.
        Assert.True(below.G is > 10 and < 120 && below.G > below.R, $"the inbox should show dimmed green, not {below}");
        Assert.True(screens.Dialogs.IsTopmost(account));
    }

    private void Step(GameHost host, double seconds)
    {
        // Small steps let animations pass through their stages instead of leaping to the end.
        // Rounding in the sum of 0.05s can add one frame more than the division suggests.
        for (double t = 0; t < seconds; t += 0.05)
        {
            m_clock.AdvanceSeconds(0.05);
            host.RunFrame();
        }
    }

    private static bool IsAmber(Color c) => c.R > 200 && c.G is > 120 and < 200 && c.B < 110;
}
