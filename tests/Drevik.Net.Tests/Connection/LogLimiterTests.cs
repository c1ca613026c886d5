/*
 * Checks that LogLimiter caps the lines let through per second and later logs one count of those
 * held back.
 */
using Drevik.Testing;

namespace Drevik.Net.Tests.Connection;

public class LogLimiterTests
{
    [Fact]
    public void Flood_IsCutToTheRateAndTheRestCountedOnce()
    {
        var log = new RecordingLogger();
        var clock = new ManualClock();
        var limiter = new LogLimiter(log, clock, linesPerSecond: 3);

        // The manual clock stands still here, so 100 calls share one instant: 3 pass and 97 are
        // counted.
        int allowed = Enumerable.Range(0, 100).Count(_ => limiter.Allow());
        clock.AdvanceSeconds(1);
        bool next = limiter.Allow();

        Assert.Equal(3, allowed);
        Assert.True(next);
        Assert.Equal("97 more lines about what peers sent were not logged", Assert.Single(log.Lines).Message);
    }

    [Fact]
    public void WithoutALogger_NothingIsAllowed()
    {
        Assert.False(new LogLimiter(null, new ManualClock()).Allow());
    }
}
