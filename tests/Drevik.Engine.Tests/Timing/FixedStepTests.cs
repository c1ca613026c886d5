/*
 * Checks how frame lengths turn into fixed steps of 0.02 s, and how game time differs from real
 * time. The tests feed chosen frame lengths to a headless host and then read its clock or a
 * counting component. A frame is first capped at 0.2 s, then multiplied by TimeScale, and the
 * result is paid out in whole steps.
 */
namespace Drevik.Engine.Tests.Timing;

public sealed class FixedStepTests
{
    private sealed class StepCounter : Component
    {
        public int Steps { get; private set; }

        protected override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// A 0.05 s frame pays for two steps and leaves 0.01 s, which a following 0.01 s frame
    /// completes to a third. At scale 0.5 a 0.04 s frame is worth 0.02 s, one step; at scale 0 time
    /// stands still.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.02 }, 1f, 1)]
    [InlineData(new[] { 0.05 }, 1f, 2)]
    [InlineData(new[] { 0.05, 0.01 }, 1f, 3)]       // the remainder carries into the next frame
    [InlineData(new[] { 0.001, 0.001, 0.001 }, 1f, 0)]
    [InlineData(new[] { 5.0 }, 1f, 10)]              // a stall is capped at 0.2 s of game time
    [InlineData(new[] { 5.0, 0.02 }, 1f, 11)]        // ...and nothing of it is owed afterwards
    [InlineData(new[] { 0.04 }, 0.5f, 1)]
    [InlineData(new[] { 1.0 }, 0f, 0)]
    public void FixedSteps_CatchUpWithoutSpiralling(double[] frames, float timeScale, int expectedSteps)
    {
        using var h = new HeadlessHost();
        var counter = h.Scene.CreateObject().AddComponent<StepCounter>();
        h.Host.Time.TimeScale = timeScale;

        foreach (double frame in frames)
            h.Frame(frame);

        Assert.Equal(expectedSteps, counter.Steps);
        Assert.Equal(expectedSteps, h.Host.Time.FixedStepCount);
    }

    [Fact]
    public void GameTime_IsScaledAndCappedWhileRealTimeIsNot()
    {
        using var h = new HeadlessHost();
        h.Host.Time.TimeScale = 0.5f;

        h.Frame(0.1);
        h.Frame(3.0);

        Assert.Equal(3.1, h.Host.Time.RealTime, 6);
        // The cap comes before the scale: 0.1 s becomes 0.05 s, while 3.0 s is cut to 0.2 s and
        // then halved to 0.1 s.
        Assert.Equal(0.05 + 0.1, h.Host.Time.Time, 6);
        Assert.Equal(3.0f, h.Host.Time.UnscaledDeltaTime, 5);
        Assert.Equal(3, h.Host.Time.FrameCount); // the host's first frame included
    }

    [Fact]
    public void FixedStep_SeesItsOwnTime()
    {
        using var h = new HeadlessHost();
        var times = new List<double>();
        // Inside a step the clock shows that step's time and not the end of the frame, so one 0.06
        // s frame yields three different readings.
        h.Host.OnFixedStepEnd += () => times.Add(h.Host.Time.Time);

        h.Frame(0.06);

        Assert.Equal([0.02, 0.04, 0.06], times.Select(t => Math.Round(t, 6)));
        Assert.Equal(0.06, h.Host.Time.Time, 6);
    }
}
