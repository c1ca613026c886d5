/*
 * Fixes the two phases of the round-trip estimate: a plain mean for the first twenty samples, then
 * a moving average.
 */
namespace Drevik.Net.Tests.Time;

public class RTTTests
{
    [Fact]
    public void NoSample_IsNotReadyAndZero()
    {
        var rtt = new RTT();

        Assert.False(rtt.Ready);
        Assert.Equal(default, rtt.Estimate);
    }

    [Fact]
    public void FirstTwentySamples_AreAveragedWithEqualWeight()
    {
        var rtt = new RTT();
        long[] estimates = new long[3];

        for (int i = 0; i < 3; i++)
        {
            rtt.AddSample(NanoTime.FromTicks(100 * (i + 1)));
            estimates[i] = rtt.Estimate.Ticks;
        }

        Assert.True(rtt.Ready);
        // Running means: 100, then 300 / 2 = 150, then 600 / 3 = 200.
        Assert.Equal(new long[] { 100, 150, 200 }, estimates);
    }

    [Fact]
    public void LaterSamples_WeighTwoPercent()
    {
        var rtt = new RTT();
        // Uses up the equal-weight phase, so that the next sample is the first weighted one.
        for (int i = 0; i < 20; i++)
        {
            rtt.AddSample(NanoTime.FromTicks(1000));
        }

        rtt.AddSample(NanoTime.FromTicks(2000));
        Assert.Equal(1020, rtt.Estimate.Ticks);

        rtt.AddSample(NanoTime.FromTicks(2000));
        // 1020 * 0.98 + 2000 * 0.02 = 1039.6, and the fraction is dropped.
        Assert.Equal(1039, rtt.Estimate.Ticks);
    }
}
