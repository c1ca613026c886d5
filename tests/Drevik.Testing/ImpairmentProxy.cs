/*
 * Relays UDP between clients and a loopback server while applying the set impairments. A front
 * thread receives client datagrams, and UpstreamFor gives each client address its own socket and
 * reply thread. Both directions go through Impair, which drops a datagram or queues it with a due
 * time; the scheduler thread sends the queue's head once it is due. m_lock guards the queue, the
 * random source, the token bucket and the client map. Dispose sets m_stopped before closing
 * sockets, because closing them unblocks the receiving threads, which then check the flag.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Drevik.Testing;

/// <summary>
/// A UDP relay on loopback between clients and one server, with seeded loss, delay, jitter, reordering,
/// duplication and a rate limit, both ways. Clients send to <see cref="EndPoint"/>; each client gets an
/// upstream socket of its own, so the server sees one address per client.
/// </summary>
/// <remarks>Relays only to the loopback server it was given, and stops when disposed.</remarks>
public sealed class ImpairmentProxy : IDisposable
{
    private readonly Socket m_front;
    private readonly IPEndPoint m_server;
    private readonly Random m_random;
    private readonly Dictionary<EndPoint, Socket> m_upstream = [];
    /// <summary>
    /// Ordered by due time, then by send number, since PriorityQueue alone does not keep equal
    /// priorities in arrival order.
    /// </summary>
    private readonly PriorityQueue<InTransit, (long Due, long Order)> m_queue = new();
    private readonly object m_lock = new();
    private readonly List<Thread> m_threads = [];
    private readonly SemaphoreSlim m_wake = new(0);
    private long m_order;
    /// <summary>
    /// NaN marks a bucket not used yet; TakeTokens fills it at the first datagram checked against a
    /// limit.
    /// </summary>
    private double m_tokens = double.NaN;
    private long m_lastRefill = Stopwatch.GetTimestamp();
    private volatile bool m_stopped;

    public ImpairmentProxy(IPEndPoint server, int seed)
    {
        if (!IPAddress.IsLoopback(server.Address))
        {
            throw new ArgumentException("The proxy relays to loopback only", nameof(server));
        }

        m_server = server;
        m_random = new Random(seed);
        m_front = new Socket(server.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        m_front.Bind(new IPEndPoint(server.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Loopback : IPAddress.Loopback, 0));
        Start("proxy front", FrontLoop);
        Start("proxy scheduler", SchedulerLoop);
    }

    /// <summary>Where clients send to reach the server.</summary>
    public IPEndPoint EndPoint => (IPEndPoint)m_front.LocalEndPoint!;

    /// <summary>
    /// Impair reads this once per datagram, so a change leaves datagrams already queued on their
    /// old due time.
    /// </summary>
    public LinkConditions Conditions { get; set; } = LinkConditions.Perfect;

    /// <summary>Bytes per second both ways together; 0 for no limit. Datagrams over it are dropped.</summary>
    public double RateBytesPerSecond { get; set; }

    /// <summary>Datagrams passed on (or on their way, when delayed), duplicates included.</summary>
    public long Relayed { get; private set; }

    public long Dropped { get; private set; }

    public void Dispose()
    {
        m_stopped = true;
        m_wake.Release();
        m_front.Close();
        lock (m_lock)
        {
            foreach (Socket socket in m_upstream.Values)
            {
                socket.Close();
            }
        }

        Thread[] threads;
        lock (m_threads)
        {
            threads = [.. m_threads];
        }

        // Joined outside both locks, because a relay thread may still need m_lock to finish its
        // last datagram.
        foreach (Thread thread in threads)
        {
            thread.Join();
        }
    }

    private void FrontLoop()
    {
        var buffer = new byte[65536];
        EndPoint from = new IPEndPoint(m_server.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
        while (!m_stopped)
        {
            int size;
            try
            {
                size = m_front.ReceiveFrom(buffer, ref from);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                continue;
            }

            Socket upstream = UpstreamFor(from);
            // Copied because the next receive overwrites the buffer while this datagram may still
            // be queued.
            Impair(buffer.AsSpan(0, size).ToArray(), upstream, m_server);
        }
    }

    private Socket UpstreamFor(EndPoint client)
    {
        lock (m_lock)
        {
            if (!m_upstream.TryGetValue(client, out Socket? upstream))
            {
                upstream = new Socket(m_server.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
                // Bound before its thread starts, since ReceiveFrom needs a local address; port 0
                // lets the system pick one.
                upstream.Bind(new IPEndPoint(((IPEndPoint)m_front.LocalEndPoint!).Address, 0));
                m_upstream.Add(client, upstream);
                EndPoint back = client;
                Start("proxy upstream", () => UpstreamLoop(upstream, back));
            }

            return upstream;
        }
    }

    private void UpstreamLoop(Socket upstream, EndPoint client)
    {
        var buffer = new byte[65536];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        if (m_server.AddressFamily == AddressFamily.InterNetworkV6)
        {
            from = new IPEndPoint(IPAddress.IPv6Any, 0);
        }

        while (!m_stopped)
        {
            int size;
            try
            {
                size = upstream.ReceiveFrom(buffer, ref from);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (m_stopped)
                {
                    return;
                }

                continue;
            }

            // Replies leave through m_front, so the client sees them come from the address it
            // sends to.
            Impair(buffer.AsSpan(0, size).ToArray(), m_front, client);
        }
    }

    private void Impair(byte[] datagram, Socket via, EndPoint to)
    {
        lock (m_lock)
        {
            LinkConditions conditions = Conditions;
            // NextDouble stays below 1, so Loss 0 never drops and Loss 1 always does. Loss is
            // tested first, so a lost datagram uses no tokens.
            if (m_random.NextDouble() < conditions.Loss || !TakeTokens(datagram.Length))
            {
                Dropped++;
                return;
            }

            Schedule(datagram, via, to, conditions);
            Relayed++;
            // The duplicate draws its own delay, so it can arrive before the first copy, and it
            // takes no tokens.
            if (m_random.NextDouble() < conditions.Duplicate)
            {
                Schedule(datagram, via, to, conditions);
                Relayed++;
            }
        }

        m_wake.Release();
    }

    private bool TakeTokens(int bytes)
    {
        if (RateBytesPerSecond <= 0)
        {
            return true;
        }

        // A bucket of a tenth of a second, full at the start.
        long now = Stopwatch.GetTimestamp();
        // At 100,000 bytes per second the bucket holds 10,000; a 1,200-byte datagram leaves 8,800,
        // and 5 ms later it is at 9,300. The floor lets a 1,500-byte datagram pass at 6,000 per
        // second, where a tenth is only 600.
        double burst = Math.Max(RateBytesPerSecond / 10, 1500);
        m_tokens = double.IsNaN(m_tokens) ? burst : Math.Min(burst, m_tokens + (now - m_lastRefill) * RateBytesPerSecond / Stopwatch.Frequency);
        m_lastRefill = now;
        if (m_tokens < bytes)
        {
            return false;
        }

        m_tokens -= bytes;
        return true;
    }

    private void Schedule(byte[] datagram, Socket via, EndPoint to, LinkConditions conditions)
    {
        double delay = conditions.DelayMs + m_random.NextDouble() * conditions.JitterMs;
        if (m_random.NextDouble() < conditions.Reorder)
        {
            delay += conditions.ReorderDelayMs;
        }

        // With DelayMs 20, JitterMs 10 and a draw of 0.5 the delay is 25 ms, or 250,000 ticks at a
        // frequency of 10,000,000.
        long due = Stopwatch.GetTimestamp() + (long)(delay * Stopwatch.Frequency / 1000);
        m_queue.Enqueue(new InTransit(datagram, via, to), (due, m_order++));
    }

    private void SchedulerLoop()
    {
        while (!m_stopped)
        {
            InTransit? next = null;
            long wait;
            lock (m_lock)
            {
                if (m_queue.TryPeek(out InTransit? head, out var key))
                {
                    wait = key.Due - Stopwatch.GetTimestamp();
                    if (wait <= 0)
                    {
                        next = m_queue.Dequeue();
                    }
                }
                else
                {
                    wait = Stopwatch.Frequency / 10;
                }
            }

            if (next is not null)
            {
                try
                {
                    // Sent after m_lock is released, so a send does not hold up Impair; a failed
                    // send just loses the datagram.
                    next.Via.SendTo(next.Datagram, next.To);
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                }

                continue;
            }

            double milliseconds = wait * 1000.0 / Stopwatch.Frequency;
            if (milliseconds > 1)
            {
                // Wakes half a millisecond early and spins the rest, as timed waits are coarse. A
                // release from Impair ends the wait sooner, in case the new datagram is due before
                // the current head.
                m_wake.Wait(TimeSpan.FromMilliseconds(milliseconds - 0.5));
            }
            else
            {
                Thread.SpinWait(50);
            }
        }
    }

    private void Start(string name, Action body)
    {
        var thread = new Thread(() => body()) { IsBackground = true, Name = name };
        // UpstreamFor calls this holding m_lock, so code holding m_threads must not then take
        // m_lock, or the two could deadlock.
        lock (m_threads)
        {
            m_threads.Add(thread);
        }

        thread.Start();
    }

    private sealed record InTransit(byte[] Datagram, Socket Via, EndPoint To);
}
