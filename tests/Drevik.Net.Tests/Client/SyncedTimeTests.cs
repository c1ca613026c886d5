/*
 * Checks how SyncedTime estimates the server's clock from time sync answers. An answer carries the
 * local send time and the server's reading; the offset sample is that reading minus the midpoint
 * between sending and receiving, and the round trip goes to the RTT object passed in. Samples are
 * averaged evenly until ReadySamples have come in and then weighted at two percent. The clock is
 * manual and starts at 0, so advancing it by a value sets the local time, and tests feed answers
 * directly or through Answer.
 */
using Drevik.Net.Client;
using Drevik.Net.InternalProtocol;
using Drevik.Testing;

namespace Drevik.Net.Tests.Client;

public class SyncedTimeTests
{
    private readonly ManualClock m_clock = new(0);
    private readonly RTT m_rtt = new();
    private readonly SyncedTime m_time;

    public SyncedTimeTests() => m_time = new SyncedTime(m_rtt, m_clock);

    [Fact]
    public void BeforeAnyAnswer_NowFailsAndIsNotReady()
    {
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => m_time.Now);
        Assert.Equal("time is not ready", e.Message);
        Assert.Throws<InvalidOperationException>(() => m_time.ToString());
        Assert.False(m_time.IsReady);
        Assert.Equal(SyncedTime.FastInterval, m_time.RequestInterval);
    }

    [Theory]
    [InlineData(1000, 1200, 5000, 200, 3900, 5100)]
    [InlineData(0, 1, 0, 1, 0, 1)] // -0.5 truncates toward zero
    [InlineData(1000, 1000, 400, 0, -600, 400)]
    public void OneAnswer_GivesRoundTripAndOffsetSamples(
        long sentAt, long receivedAt, long receiptAt, long rtt, long offset, long serverNow)
    {
        m_clock.Advance(new NanoTime(receivedAt));

        m_time.OnSyncResponse(new TimeSyncResponse { SentAt = sentAt, ReceiptAt = receiptAt });

        Assert.Equal(rtt, m_rtt.Estimate.Ticks);
        Assert.Equal(offset, m_time.Offset.Ticks);
        Assert.Equal(serverNow, m_time.Now.Ticks);
    }

    /// <summary>Answers a hostile server makes up: to a request in the future, to one long gone, and server times at a long's ends.</summary>
    [Theory]
    [InlineData(6000, 0)]
    [InlineData(-20_000_000_000, 0)]
    [InlineData(long.MinValue, 0)]
    [InlineData(4000, long.MaxValue)]
    [InlineData(4000, long.MinValue)]
    public void MadeUpAnswer_IsDropped(long sentAt, long receiptAt)
    {
        // Local time is 5000, so 6000 lies in the future and -20,000,000,000 about 20 s back. The
        // remaining rows put values at the ends of a long, where plain subtraction would overflow.
        m_clock.Advance(new NanoTime(5000));

        Assert.False(m_time.OnSyncResponse(new TimeSyncResponse { SentAt = sentAt, ReceiptAt = receiptAt }));

        Assert.False(m_rtt.Ready);
        Assert.Equal(0, m_time.Offset.Ticks);
        // A proper answer must still count as the very first sample. Its round trip is 5000 - 4000
        // = 1000 and its midpoint 4500, equal to the server reading, so the offset is 0.
        Assert.True(m_time.OnSyncResponse(new TimeSyncResponse { SentAt = 4000, ReceiptAt = 4500 }));
        Assert.Equal((1000, 0), (m_rtt.Estimate.Ticks, m_time.Offset.Ticks));
    }

    [Fact]
    public void FirstTwentyOffsets_AreAveraged_LaterOnesWeighTwoPercent()
    {
        Answer(offset: 100);
        Assert.Equal(100, m_time.Offset.Ticks);
        Answer(offset: 300);
        Assert.Equal(200, m_time.Offset.Ticks);

        // Starts at 2 because two answers are already in. The mean stays at (100 + 300) / 2 = 200
        // while the even averaging phase is filled up.
        for (int i = 2; i < SyncedTime.ReadySamples; i++)
        {
            Answer(offset: 200);
        }

        Assert.Equal(200, m_time.Offset.Ticks);
        // From here a sample moves the offset by 2 % of its distance: 200 + 0.02 * 1000 = 220,
        // then 220 + 0.02 * 980 = 239.6.
        Answer(offset: 1200);
        Assert.Equal(220, m_time.Offset.Ticks);
        Answer(offset: 1200);
        Assert.Equal(239, m_time.Offset.Ticks); // 239.6 truncated
    }

    [Fact]
    public void TwentiethAnswer_MakesItReadyAndStretchesTheRequestPeriod()
    {
        for (int i = 1; i < SyncedTime.ReadySamples; i++)
        {
            Answer(offset: 0);
        }

        Assert.False(m_time.IsReady);
        Assert.Equal(SyncedTime.FastInterval, m_time.RequestInterval);

        Answer(offset: 0);

        Assert.True(m_time.IsReady);
        Assert.Equal(NanoTime.Seconds(3), m_time.RequestInterval);
        Assert.Equal(NanoTime.Seconds(0.05), SyncedTime.FastInterval);
    }

    [Fact]
    public void OffsetDrop_HoldsServerTimeUntilTheLocalClockCatchesUp()
    {
        for (int i = 0; i < SyncedTime.ReadySamples; i++)
        {
            Answer(offset: 1_000_000_000);
        }

        NanoTime before = m_time.Now;

        // A drop of 250 ms in the samples moves the average by 2 % of that: 5 ms.
        Answer(offset: 750_000_000);
        Assert.Equal(995_000_000, m_time.Offset.Ticks);
        // Local time plus the new offset would be 4,990,000 ns below the earlier reading. Now
        // repeats the old value, because server time must not run backwards.
        NanoTime held = m_time.Now;
        Assert.Equal(before, held);

        // The answer itself took 10 µs of the 5 ms.
        m_clock.Advance(NanoTime.Seconds(0.00499));
        Assert.Equal(held.Ticks, m_time.Now.Ticks);
        m_clock.Advance(NanoTime.Seconds(0.001));
        // The previous advance brought the computed time exactly level with the held one, so this
        // whole millisecond shows up in the reading.
        Assert.Equal(held.Ticks + 1_000_000, m_time.Now.Ticks);
    }

    [Theory]
    [InlineData(1, 0.020, 0.005, 0.002)]
    [InlineData(2, -3.5, 0.030, 0.010)]
    [InlineData(3, 12_345.0, 0.080, 0.015)]
    public void JitteryLink_ConvergesOnTheTrueOffset(int seed, double trueOffsetSeconds, double latency, double jitter)
    {
        // A fixed seed keeps the run repeatable. The base delay cancels out in the midpoint, so
        // one sample is off by half the difference of the two random delays, less than half the
        // jitter.
        var random = new Random(seed);
        long trueOffset = NanoTime.Seconds(trueOffsetSeconds).Ticks;
        long baseDelay = NanoTime.Seconds(latency).Ticks;
        long maxJitter = NanoTime.Seconds(jitter).Ticks;
        var errors = new List<long>();

        for (int i = 0; i < 300; i++)
        {
            // Each way its own random delay: the server reads its clock when the request lands.
            long sentAt = m_clock.Now.Ticks;
            m_clock.Advance(new NanoTime(baseDelay + random.NextInt64(maxJitter)));
            long receiptAt = m_clock.Now.Ticks + trueOffset;
            m_clock.Advance(new NanoTime(baseDelay + random.NextInt64(maxJitter)));
            m_time.OnSyncResponse(new TimeSyncResponse { SentAt = sentAt, ReceiptAt = receiptAt });
            errors.Add(Math.Abs(m_time.Offset.Ticks - trueOffset));
            m_clock.Advance(m_time.RequestInterval);
        }

        Assert.True(m_time.IsReady);
        // The first 150 answers are left out, as the early average rests on few samples. The limit
        // of 1,000,000 ns is 1 ms.
        long worstLate = errors.Skip(150).Max();
        Assert.True(worstLate < 1_000_000, $"offset error up to {worstLate} ns after 150 answers");
    }

    [Fact]
    public void ToString_ShowsReadinessTimeFrequencyAndOffset()
    {
        m_clock.Advance(new NanoTime(1200));
        // The midpoint of 1000 and 1200 is 1100, so the offset is 500,001,000 - 1100 = 499,999,900
        // and the time shown is 1200 more than that.
        m_time.OnSyncResponse(new TimeSyncResponse { SentAt = 1000, ReceiptAt = 500_001_000 });

        Assert.Equal("ready: False t: 500001100 f: 1000000000 o: 499999900 (0.4999999s)", m_time.ToString());
    }

    /// <summary>An answer after a 10 µs round trip whose midpoint reading is <paramref name="offset"/> ahead.</summary>
    private void Answer(long offset)
    {
        // Each call moves the clock on by 10,000 ns, so half of that is added to place the server
        // reading at the midpoint. The sample is then exactly the offset asked for.
        long sentAt = m_clock.Now.Ticks;
        m_clock.Advance(new NanoTime(10_000));
        m_time.OnSyncResponse(new TimeSyncResponse { SentAt = sentAt, ReceiptAt = sentAt + 5_000 + offset });
    }
}
