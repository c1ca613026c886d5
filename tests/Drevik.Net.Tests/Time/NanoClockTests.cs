/*
 * Checks NanoClock against itself and against Stopwatch, with bounds wide enough for a busy
 * machine.
 */
namespace Drevik.Net.Tests.Time;

public class NanoClockTests
{
    [Fact]
    public void Now_NeverRunsBackwards()
    {
        NanoTime previous = NanoClock.Now;
        for (int i = 0; i < 10_000; i++)
        {
            NanoTime now = NanoClock.Now;
            // Equal readings are allowed, since two calls may fall within one step of the
            // underlying counter.
            Assert.True(now >= previous);
            previous = now;
        }
    }

    [Fact]
    public void Now_CountsNanoseconds()
    {
        NanoTime start = NanoClock.Now;
        var stopwatch = System.Diagnostics.Stopwatch.StartNew();
        while (stopwatch.ElapsedMilliseconds < 20)
        {
        }

        double seconds = (NanoClock.Now - start).AsSeconds;

        // Same order of magnitude as the stopwatch: a unit error would be off by 10^3 or more.
        Assert.InRange(seconds, 0.019, 2.0);
    }

    [Fact]
    public void TimeUntil_PastIsZeroFutureIsPositive()
    {
        // A deadline already passed yields exactly zero, not a negative span.
        Assert.Equal(default, NanoClock.TimeUntil(NanoClock.Now - NanoTime.Seconds(1)));
        // The one-second margin covers the time that passes between the two clock readings.
        Assert.True(NanoClock.TimeUntil(NanoClock.Now + NanoTime.Seconds(60)) > NanoTime.Seconds(59));
    }
}
