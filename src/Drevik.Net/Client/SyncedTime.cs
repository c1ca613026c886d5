using Drevik.Net.InternalProtocol;

namespace Drevik.Net.Client;

/// <summary>
/// The client's estimate of the server clock: the offset between server and local clock, averaged from
/// time-sync answers, turned into a server time that never runs backwards.
/// </summary>
/// <remarks>
/// No lock inside: its users lock the object. The receive thread takes that lock inside the connection lock,
/// and <see cref="OnSyncResponse"/> takes the <see cref="RTT"/> lock inside it.
/// </remarks>
public sealed class SyncedTime(RTT rtt, IClock clock)
{
    /// <summary>Answers needed before the estimate counts as ready.</summary>
    public const int ReadySamples = 20;

    public const long Frequency = NanoClock.Frequency;

    /// <summary>Request period while fewer than <see cref="ReadySamples"/> answers arrived.</summary>
    public static readonly NanoTime FastInterval = NanoTime.Seconds(0.05);

    /// <summary>Request period once ready.</summary>
    public static readonly NanoTime SlowInterval = NanoTime.Seconds(3);

    // About 146 years either way: any server clock, and far from where a long overflows.
    private const double MaxOffsetTicks = 1L << 62;

    private const double OldOffsetWeight = 0.98;
    private const double NewSampleWeight = 0.02;

    private readonly RTT m_rtt = rtt;
    private readonly IClock m_clock = clock;
    private int m_count;
    private NanoTime m_offset;
    private NanoTime m_maxValue;

    public bool IsReady => m_count >= ReadySamples;

    /// <summary>Estimated server clock minus local clock.</summary>
    public NanoTime Offset => m_offset;

    /// <summary>How long the time-sync thread waits before its next request.</summary>
    public NanoTime RequestInterval => IsReady ? SlowInterval : FastInterval;

    /// <summary>The current server time; it stands still rather than go back when the offset drops.</summary>
    /// <exception cref="InvalidOperationException">No answer arrived yet.</exception>
    public NanoTime Now
    {
        get
        {
            if (m_count == 0)
            {
                throw new InvalidOperationException("time is not ready");
            }

            NanoTime t = m_clock.Now + m_offset;
            if (t < m_maxValue)
            {
                return m_maxValue;
            }

            m_maxValue = t;
            return t;
        }
    }

    /// <summary>Longest round trip an answer may report; older ones answer no request of this session.</summary>
    public static readonly NanoTime MaxRoundTrip = NanoTime.Seconds(10);

    /// <summary>
    /// Takes one answer: a round-trip sample for the connection and an offset sample. An answer to a request not
    /// sent (in the future, or older than <see cref="MaxRoundTrip"/>) or with a server time past any clock is
    /// dropped; returns whether it was taken.
    /// </summary>
    public bool OnSyncResponse(TimeSyncResponse response)
    {
        long now = m_clock.Now.Ticks;
        // Differences in double: the server's figures may be anything a long holds.
        double roundTrip = (double)now - response.SentAt;
        double sample = response.ReceiptAt - (response.SentAt + roundTrip / 2);
        if (roundTrip < 0 || roundTrip > MaxRoundTrip.Ticks || Math.Abs(sample) > MaxOffsetTicks)
        {
            return false;
        }

        lock (m_rtt)
        {
            m_rtt.AddSample(new NanoTime((long)roundTrip));
        }

        // The server's reading against the local clock at the midpoint of the round trip.
        int n = m_count;
        double offset = n < ReadySamples
            ? (n * (double)m_offset.Ticks + Math.Truncate(sample)) / (n + 1)
            : OldOffsetWeight * m_offset.Ticks + NewSampleWeight * Math.Truncate(sample);
        m_offset = new NanoTime((long)offset);
        m_count = n + 1;
        return true;
    }

    public override string ToString() =>
        $"ready: {IsReady} t: {Now.Ticks} f: {Frequency} o: {m_offset.Ticks} ({m_offset.AsSeconds}s)";
}
