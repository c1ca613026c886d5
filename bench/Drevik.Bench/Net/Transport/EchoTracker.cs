/*
 * Keeps a send and an arrival timestamp per message id, in two arrays indexed by that id. The
 * sender calls Payload, the receiving thread calls Arrived, and the measuring code polls Echoed or
 * HasArrived before it reads RoundTrips.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Drevik.Bench.Net.Transport;

/// <summary>Send and arrival times of numbered echoes, with duplicates and order breaks counted.</summary>
internal sealed class EchoTracker
{
    private readonly long[] m_sent;
    private readonly long[] m_arrived;
    private long m_lastArrived = -1;
    private int m_echoed;

    public EchoTracker(int capacity)
    {
        m_sent = new long[capacity];
        m_arrived = new long[capacity];
    }

    public int Echoed => Volatile.Read(ref m_echoed);

    public int Duplicates { get; private set; }

    public int OutOfOrder { get; private set; }

    public byte[] Payload(long id, int size)
    {
        // Never under eight bytes, since the id has to fit.
        var payload = new byte[Math.Max(size, 8)];
        BinaryPrimitives.WriteInt64LittleEndian(payload, id);
        m_sent[id] = Stopwatch.GetTimestamp();
        return payload;
    }

    /// <summary>Called on the thread that received the echo.</summary>
    public void Arrived(long id, long ticks)
    {
        if (id < 0 || id >= m_arrived.Length)
        {
            return;
        }

        // Zero means not arrived yet, so the first arrival time is kept.
        if (m_arrived[id] != 0)
        {
            Duplicates++;
            return;
        }

        m_arrived[id] = ticks;
        // Compared with the latest arrival, not the highest: 0, 3, 1, 2 counts one break, at 1.
        if (id < m_lastArrived)
        {
            OutOfOrder++;
        }

        m_lastArrived = id;
        // Raised after the time is stored, so a counted echo has its time.
        Interlocked.Increment(ref m_echoed);
    }

    public bool HasArrived(long id) => Volatile.Read(ref m_arrived[id]) != 0;

    /// <summary>Round-trip times in microseconds of the ids from <paramref name="first"/> that came back.</summary>
    public double[] RoundTrips(int first, int count) =>
        Enumerable.Range(first, count)
            .Where(id => m_arrived[id] != 0)
            .Select(id => (m_arrived[id] - m_sent[id]) * 1e6 / Stopwatch.Frequency)
            .Order()
            .ToArray();

    /// <summary>
    /// Expects ascending input. With four values p = 0.5 gives index 2; p = 1 is held to the last
    /// index.
    /// </summary>
    public static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
