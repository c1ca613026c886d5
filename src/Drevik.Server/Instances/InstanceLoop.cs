using Drevik.Net;

namespace Drevik.Server.Instances;

/// <summary>
/// One thread of the pool the matches run on: it ticks its instances, hands them their members' messages, and
/// sends their gathered relays after each batch of messages, so a relay waits for no tick and for no other loop.
/// An instance stays on one loop for its life and runs only under its <see cref="Instance.Gate"/>, which the
/// director takes too when it moves members in or out.
/// </summary>
public sealed class InstanceLoop : IDisposable
{
    private readonly List<Instance> m_instances = [];
    private readonly IClock m_clock;
    private readonly ILogger m_logger;
    private readonly TickSchedule m_ticks;
    private readonly int m_number;
    private ServerLoop? m_loop;
    private BatchFlush? m_flush;

    internal InstanceLoop(int number, IClock clock, ILogger logger)
    {
        m_clock = clock;
        m_logger = logger;
        m_ticks = new TickSchedule(clock);
        m_number = number;
    }

    /// <summary>True on the loop's own thread.</summary>
    public bool IsCurrent => m_loop?.IsCurrent == true;

    /// <summary>Instances placed on this loop and not yet closed; kept by the director, which places new ones.</summary>
    internal int Load { get; set; }

    /// <summary>The thread, started with the first instance: a server with few matches keeps few threads waking.</summary>
    private ServerLoop Started
    {
        get
        {
            if (m_loop is null)
            {
                m_loop = new ServerLoop(TimeSpan.FromMilliseconds(2), TickWhenDue, m_logger, $"Server loop {m_number}");
                m_flush = new BatchFlush(m_loop, Flush);
            }

            return m_loop;
        }
    }

    public void Dispose() => m_loop?.Dispose();

    /// <summary>The instance, made and filled on the director's thread, ticks here from now on.</summary>
    internal void Start(Instance instance) => Started.Post(() => m_instances.Add(instance));

    /// <summary>The closed instance is let go.</summary>
    internal void Stop(Instance instance) => Started.Post(() => m_instances.Remove(instance));

    /// <summary>
    /// A member's message for its instance, handled here in the order the director received them; dropped when
    /// the member has left meanwhile.
    /// </summary>
    internal void Deliver(Instance instance, InstanceMember member, object message, Action<string> dropped) =>
        Started.Post(() =>
        {
            lock (instance.Gate)
            {
                if (!instance.IsClosed && instance.Members.Contains(member) && !instance.OnMessage(member, message))
                {
                    dropped($"Dropped {message.GetType().Name} from {member} in {instance.ID}");
                }
            }

            m_flush!.Request();
        });

    private void TickWhenDue()
    {
        for (int due = m_ticks.Due(); due > 0; due--)
        {
            NanoTime now = m_clock.Now;
            foreach (Instance instance in m_instances)
            {
                // One faulty match must not stop the others' ticks.
                try
                {
                    lock (instance.Gate)
                    {
                        if (!instance.IsClosed)
                        {
                            instance.Tick(now);
                            instance.Flush();
                        }
                    }
                }
                catch (Exception e)
                {
                    m_logger.LogException($"Tick of {instance} failed", e);
                }
            }
        }
    }

    private void Flush()
    {
        foreach (Instance instance in m_instances)
        {
            lock (instance.Gate)
            {
                if (!instance.IsClosed)
                {
                    instance.Flush();
                }
            }
        }
    }
}
