using Drevik.Engine.Timing;

namespace Drevik.Engine.Tests;

/// <summary>A headless host on a manual clock: each <see cref="Frame"/> advances the clock and runs one frame.</summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(double fixedStepRate = 50)
    {
        Host = new GameHost(new GameHostOptions
        {
            Headless = true,
            Clock = Clock,
            RethrowExceptions = true,
            FixedStepRate = fixedStepRate,
        });
        Host.RunFrame(); // the first frame has no elapsed time: start the scenes
    }

    public ManualClock Clock { get; } = new();

    public GameHost Host { get; }

    public Scene Scene => Host.Scenes.ActiveScene;

    public void Frame(double seconds = 0.02)
    {
        Clock.AdvanceSeconds(seconds);
        Host.RunFrame();
    }

    public void Frames(int count, double seconds = 0.02)
    {
        for (int i = 0; i < count; i++)
            Frame(seconds);
    }

    public void Dispose() => Host.Dispose();
}
