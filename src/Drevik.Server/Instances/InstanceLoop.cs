using Drevik.Net;

namespace Drevik.Server.Instances;

/// <summary>
/// One thread of the pool the matches run on: it ticks its instances, hands them their members' messages, and
/// sends their gathered relays after each batch of messages, so a relay waits for no tick and for no other loop. The
/// director queues the messages of a batch and hands them over together, so the loop wakes once per batch.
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
    private readonly List<Instance> m_told = [];
    private ServerLoop? m_loop;
    private BatchFlush? m_flush;

    // The messages queued by the director's thread since its last hand-over.
    private List<(Instance Instance, InstanceMember Member, object Message)> m_queued = [];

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
                m_flush = new BatchFlush(m_loop, FlushTold);
            }

            return m_loop;
        }
    }

    public void Dispose() => m_loop?.Dispose();

    /// <summary>The instance, made and filled on the director's thread, ticks here from now on.</summary>
    internal void Start(Instance instance) => Started.Post(() => m_instances.Add(instance));

    /// <summary>The closed instance is let go.</summary>
    internal void Stop(Instance instance) => Started.Post(() => m_instances.Remove(instance));

    /// <summary>A member's message for its instance, queued on the director's thread until <see cref="HandOver"/>.</summary>
    /// <returns>True for the first message queued since the last hand-over.</returns>
    internal bool Queue(Instance instance, InstanceMember member, object message)
    {
        m_queued.Add((instance, member, message));
        return m_queued.Count == 1;
    }

    /// <summary>
    /// The messages queued so far go to the loop in one piece, handled there in the order the director received
    /// them (each dropped when its member has left meanwhile); then the instances told anything send their relays.
    /// </summary>
    internal void HandOver(Action<string> dropped)
    {
        if (m_queued.Count == 0)
        {
            return;
        }

        List<(Instance Instance, InstanceMember Member, object Message)> batch = m_queued;
        m_queued = [];
        Started.Post(() =>
        {
            foreach ((Instance instance, InstanceMember member, object message) in batch)
            {
                Deliver(instance, member, message, dropped);
            }
        });
    }

    /// <summary>
    /// One message straight from the session loop, any thread: a member's movement, which needs no director. It is
    /// handled after what was posted before, and dropped when its member has left meanwhile.
    /// </summary>
    internal void Post(Instance instance, InstanceMember member, object message, Action<string> dropped) =>
        Started.Post(() => Deliver(instance, member, message, dropped));

    /// <summary>Handles one message on the loop; the instance's relays go out once everything queued so far is done.</summary>
    private void Deliver(Instance instance, InstanceMember member, object message, Action<string> dropped)
    {
        // One faulty message must not lose the rest of the batch.
        try
        {
            lock (instance.Gate)
            {
                if (!instance.IsClosed && instance.Members.Contains(member) && !instance.OnMessage(member, message))
                {
                    dropped($"Dropped {message.GetType().Name} from {member} in {instance.ID}");
                }
            }
        }
        catch (Exception e)
        {
            m_logger.LogException($"{message.GetType().Name} from {member} in {instance} failed", e);
        }

        if (!m_told.Contains(instance))
        {
            m_told.Add(instance);
        }

        m_flush!.Request();
    }

    private void FlushTold()
    {
        foreach (Instance instance in m_told)
        {
            lock (instance.Gate)
            {
                if (!instance.IsClosed)
                {
                    instance.Flush();
                }
            }
        }

        m_told.Clear();
    }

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
}
