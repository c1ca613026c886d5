using System.Net;
using System.Net.Sockets;
using Drevik.Net;
using Drevik.Net.Sockets;

namespace Drevik.Testing;

/// <summary>
/// A seeded in-memory datagram link between two ends that drops, duplicates, reorders and delays. The same
/// seed and the same sends give the same deliveries.
/// </summary>
/// <remarks>
/// Datagrams become due on the link's clock. With a <see cref="ManualClock"/> the test moves time and calls
/// <see cref="Pump"/>, then polls the endpoints; with the system clock <see cref="StartPumping"/> delivers in
/// the background and a blocking <see cref="ISocket.ReceiveFrom"/> waits for them.
/// </remarks>
public sealed class LossyLink : IDisposable
{
    private readonly Random m_random;
    private readonly IClock m_clock;
    private readonly PriorityQueue<InFlight, (long Due, long Order)> m_inFlight = new();
    private readonly object m_lock = new();
    private long m_order;
    private Thread? m_pump;
    private volatile bool m_stopped;

    public LossyLink(int seed, IClock clock)
    {
        m_random = new Random(seed);
        m_clock = clock;
        A = new End(this, new IPEndPoint(IPAddress.Parse("127.0.0.1"), 1001));
        B = new End(this, new IPEndPoint(IPAddress.Parse("127.0.0.2"), 1002));
    }

    /// <summary>Sees every datagram as it is sent, before the link decides its fate: the sending end and the bytes.</summary>
    public event Action<End, byte[]>? OnSend;

    /// <summary>Conditions for datagrams sent from now on; may change at any time.</summary>
    public LinkConditions Conditions { get; set; } = LinkConditions.Perfect;

    public End A { get; }

    public End B { get; }

    public long Sent { get; private set; }

    public long Dropped { get; private set; }

    public long Duplicated { get; private set; }

    public long Reordered { get; private set; }

    /// <summary>Moves every datagram that is due into its receiver's inbox.</summary>
    /// <returns>How many were delivered.</returns>
    public int Pump()
    {
        long now = m_clock.Now.Ticks;
        int delivered = 0;
        lock (m_lock)
        {
            while (m_inFlight.TryPeek(out InFlight? datagram, out var key) && key.Due <= now)
            {
                m_inFlight.Dequeue();
                datagram.To.Deliver(datagram);
                delivered++;
            }
        }

        return delivered;
    }

    /// <summary>Delivers in the background every <paramref name="period"/>, for endpoints that block on their socket.</summary>
    public void StartPumping(TimeSpan period)
    {
        m_pump = new Thread(() =>
        {
            while (!m_stopped)
            {
                Pump();
                Thread.Sleep(period);
            }
        }) { IsBackground = true, Name = "LossyLink pump" };
        m_pump.Start();
    }

    public void Dispose()
    {
        m_stopped = true;
        m_pump?.Join();
        A.Close();
        B.Close();
    }

    private void Send(End from, byte[] datagram)
    {
        End to = from == A ? B : A;
        OnSend?.Invoke(from, datagram);
        lock (m_lock)
        {
            Sent++;
            LinkConditions conditions = Conditions;
            if (m_random.NextDouble() < conditions.Loss)
            {
                Dropped++;
                return;
            }

            Schedule(to, from, datagram, conditions);
            if (m_random.NextDouble() < conditions.Duplicate)
            {
                Duplicated++;
                Schedule(to, from, datagram, conditions);
            }
        }
    }

    private void Schedule(End to, End from, byte[] datagram, LinkConditions conditions)
    {
        double delay = conditions.DelayMs + m_random.NextDouble() * conditions.JitterMs;
        if (m_random.NextDouble() < conditions.Reorder)
        {
            Reordered++;
            delay += conditions.ReorderDelayMs;
        }

        long due = m_clock.Now.Ticks + (long)(delay * 1_000_000);
        m_inFlight.Enqueue(new InFlight(to, from.Address, datagram), (due, m_order++));
    }

    internal sealed record InFlight(End To, SocketAddress From, byte[] Datagram);

    /// <summary>One end of the link, used as a socket.</summary>
    public sealed class End : ISocket
    {
        private readonly LossyLink m_link;
        private readonly Queue<InFlight> m_inbox = new();
        private readonly SemaphoreSlim m_arrived = new(0);
        private volatile bool m_closed;

        internal End(LossyLink link, IPEndPoint endPoint)
        {
            m_link = link;
            EndPoint = endPoint;
            Address = endPoint.Serialize();
        }

        public IPEndPoint EndPoint { get; }

        public SocketAddress Address { get; }

        /// <summary>Bytes of the next datagram; an empty one counts as one byte, so a poller still takes it.</summary>
        public int Available
        {
            get
            {
                lock (m_inbox)
                {
                    return m_inbox.TryPeek(out InFlight? next) ? Math.Max(1, next.Datagram.Length) : 0;
                }
            }
        }

        public void SendTo(byte[] buffer, int offset, int length, SocketAddress endpoint)
        {
            if (!m_closed)
            {
                m_link.Send(this, buffer.AsSpan(offset, length).ToArray());
            }
        }

        /// <summary>Blocks until a datagram is in the inbox; a closed end fails like a closed socket.</summary>
        public int ReceiveFrom(byte[] buffer, SocketAddress endpoint)
        {
            while (true)
            {
                if (m_closed)
                {
                    throw new SocketException((int)SocketError.OperationAborted);
                }

                lock (m_inbox)
                {
                    if (m_inbox.TryDequeue(out InFlight? datagram))
                    {
                        datagram.Datagram.CopyTo(buffer, 0);
                        datagram.From.Buffer.Span[..datagram.From.Size].CopyTo(endpoint.Buffer.Span);
                        return datagram.Datagram.Length;
                    }
                }

                m_arrived.Wait(50);
            }
        }

        /// <summary>Puts a datagram from anywhere straight into this end's inbox, as a stranger on the network would.</summary>
        public void Inject(byte[] datagram, IPEndPoint from) => Deliver(new InFlight(this, from.Serialize(), datagram));

        public void Close()
        {
            m_closed = true;
            m_arrived.Release();
        }

        public void Dispose() => Close();

        internal void Deliver(InFlight datagram)
        {
            lock (m_inbox)
            {
                m_inbox.Enqueue(datagram);
            }

            m_arrived.Release();
        }
    }
}
