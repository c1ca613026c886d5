/*
 * Requests two window sizes in a row and checks that both the captured picture and the reported
 * screen size follow.
 */
using Drevik.Engine.Rendering;
using Drevik.Engine.Resources;

namespace Drevik.Engine.Raylib.Tests.Rendering;

[Collection(RenderCollection.Name)]
public sealed class DisplayModeTests(RenderFixture fixture)
{
    [Fact]
    public void ARequestedSize_ResizesTheWindowAndWhatItDraws_AndASecondRequestToo()
    {
        using GameHost host = fixture.OpenWindow();
        RenderFixture.AddCamera(host, new Color(20, 30, 40));

        host.Screen.Requested = new DisplayMode(400, 300, Fullscreen: false, VSync: false, FrameCap: 0);
        Image first = RenderFixture.Capture(host);
        // Wider but lower than the first size, so a window that could just grow or just shrink
        // would fail.
        host.Screen.Requested = new DisplayMode(480, 270, Fullscreen: false, VSync: false, FrameCap: 0);
        Image second = RenderFixture.Capture(host);

        Assert.Equal((400, 300), (first.Width, first.Height));
        Assert.Equal((480, 270), (second.Width, second.Height));
        Assert.Equal((480, 270), (host.Screen.Width, host.Screen.Height));
    }
}
