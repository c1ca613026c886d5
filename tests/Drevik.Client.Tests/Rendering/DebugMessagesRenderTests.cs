using Drevik.Client.Services;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Raylib.Tests.Rendering;
using Drevik.Engine.Rendering;
using Drevik.Engine.Timing;
using Drevik.Protocol.Match;
using Frame = Drevik.Engine.Resources.Image;

namespace Drevik.Client.Tests.Rendering;

/// <summary>The server's console text as the window shows it: popped up over the game, and in the console in a warning's orange.</summary>
[Collection(RenderCollection.Name)]
public sealed class DebugMessagesRenderTests(RenderFixture fixture) : IDisposable
{
    private readonly ManualClock m_clock = new();

    public void Dispose() => NetClient.Reset();

    [Fact]
    public void AServerMessage_PopsUp_AndShowsInTheOpenConsole()
    {
        using GameHost host = fixture.OpenWindow(640, 360, m_clock);
        host.Scenes.PersistentScene.CreateObject("App").AddComponent<UIRoot>();
        DebugMessages console = host.Scenes.PersistentScene.CreateObject("console").AddComponent<DebugMessages>();
        Step(host, 0.1);
        Frame quiet = RenderFixture.Capture(host);

        NetClient.Dispatch(new DebugMessage { Message = "SERVER RESTARTS IN FIVE MINUTES" });
        Step(host, 0.1);
        Frame popped = RenderFixture.Capture(host);
        // The message sits at the top in the middle: light text on a dark strip.
        Assert.Equal(0, Pixels.Count(quiet, IsLight, 140, 8, 500, 28));
        int light = Pixels.Count(popped, IsLight, 140, 8, 500, 28);
        Assert.True(light > 60, $"the message pops up ({light} light pixels)");

        console.Open(true);
        Step(host, 0.1);
        Frame open = RenderFixture.Capture(host);
        // The console spans the top 70 %; its first line lies under the toolbar.
        int orange = Pixels.Count(open, IsWarning, 10, 30, 630, 250);
        Assert.True(orange > 60, $"the console lists the message in orange ({orange} pixels)");
        Assert.Equal(0, Pixels.Count(quiet, IsWarning, 10, 30, 630, 250));
    }

    private static bool IsLight(Color c) => c.R > 150 && c.G > 150 && c.B > 150;

    // Small text blends into the dark panel: orange is a hue here, red well above green, green well above blue.
    private static bool IsWarning(Color c) => c.R > 90 && c.G > c.R * 0.3f && c.G < c.R * 0.7f && c.B < c.G * 0.6f;

    private void Step(GameHost host, double seconds)
    {
        for (double t = 0; t < seconds; t += 0.05)
        {
            m_clock.AdvanceSeconds(0.05);
            host.RunFrame();
        }
    }
}
