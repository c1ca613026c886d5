/*
 * Checks what GameHost asks of its platform over its lifetime. A host that is not headless must be
 * given one; it then polls input, updates and renders in that order each frame, and disposes the
 * platform with itself. RecordingPlatform and the OnFrameStart handler write to the same list, so
 * one comparison proves the whole order.
 */
using Drevik.Engine.Platform;
using Drevik.Engine.Timing;

namespace Drevik.Engine.Tests.Platform;

public sealed class PlatformTests
{
    /// <summary>A window stand-in that records what the host asks of it.</summary>
    private sealed class RecordingPlatform : IPlatform
    {
        public List<string> Calls { get; } = [];

        public bool IsFocused { get; set; } = true;

        public bool CloseRequested { get; set; }

        public string ClipboardText { get; set; } = "";

        public void PollInput(GameHost host) => Calls.Add("poll");

        public void Render(GameHost host) => Calls.Add("render");

        public void Dispose() => Calls.Add("dispose");
    }

    [Fact]
    public void Host_ThatIsNotHeadless_NeedsAPlatform()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new GameHost(new GameHostOptions { Clock = new ManualClock() }));

        Assert.Contains(nameof(GameHostOptions.Platform), error.Message);
    }

    [Fact]
    public void Host_PollsThenDrawsItsPlatformEveryFrame_QuitsWhenItIsClosedAndDisposesIt()
    {
        var platform = new RecordingPlatform();
        var host = new GameHost(new GameHostOptions { Clock = new ManualClock(), Platform = _ => platform });
        host.OnFrameStart += () => platform.Calls.Add("update");

        host.RunFrame();
        host.RunFrame();
        // Set between frames, so the third frame is the one that notices it. That frame still
        // updates and renders in full; closing only raises the quit flag.
        platform.CloseRequested = true;
        host.RunFrame();
        host.Dispose();

        Assert.False(host.IsHeadless);
        Assert.Same(platform, host.Platform);
        Assert.Equal(["poll", "update", "render", "poll", "update", "render", "poll", "update", "render", "dispose"], platform.Calls);
        Assert.True(host.IsQuitRequested);
    }
}
