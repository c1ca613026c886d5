using Drevik.Data;
using Drevik.Net;
using Drevik.Net.InternalProtocol;
using Drevik.Server.Sessions;

namespace Drevik.Server.Instances;

/// <summary>
/// Runs the instances on a thread of their own, fed by the sessions: <c>Hello</c> places a player, game
/// messages go to its instance, a session's end takes it out. Ticks at 50 Hz by the clock; relayed movement
/// goes out after each batch of received messages, so a relay waits for no tick.
/// </summary>
public sealed class InstanceService : IDisposable
{
    public static readonly NanoTime TickPeriod = NanoTime.Seconds(0.02);

    /// <summary>Ticks missed beyond this many (a stalled machine) are skipped rather than run in a burst.</summary>
    private const int MaxCatchUp = 5;

    private readonly InstanceDirector m_director;
    private readonly SessionHost m_sessions;
    private readonly IClock m_clock;
    private readonly ServerLoop m_loop;
    private NanoTime m_nextTick;
    private bool m_flushPosted;
    private bool m_disposed;

    public InstanceService(SessionHost sessions, InstanceDirector director, IClock clock, ILogger logger)
    {
        m_director = director;
        m_sessions = sessions;
        m_clock = clock;
        m_nextTick = clock.Now;
        m_loop = new ServerLoop(TimeSpan.FromMilliseconds(2), TickWhenDue, logger);
        sessions.OnGameMessage += (peer, _, message) => m_loop.Post(() =>
        {
            m_director.Message(peer.UserID, message);
            FlushAfterBatch();
        });
        sessions.OnPeerLeft += (peer, reason) => m_loop.Post(() =>
            m_director.Left(peer.UserID, new PeerLink(sessions, peer), reason != EndSession.ReasonCode.Quit));
    }

    /// <summary>A logged-in peer said Hello: it goes into an instance under <paramref name="name"/>, or its tag's name while it has none.</summary>
    public void Hello(PeerSession peer, string name)
    {
        var link = new PeerLink(m_sessions, peer);
        string shown = name.Length > 0 ? name : NameOf(peer.UserID);
        m_loop.Post(() => m_director.Hello(peer.UserID, shown, link));
    }

    /// <summary>Runs <paramref name="work"/> on the instances' thread and hands back its result.</summary>
    public Task<T> Invoke<T>(Func<InstanceDirector, T> work) => m_loop.Invoke(() => work(m_director));

    /// <summary>Stops the instances' thread; messages after this are dropped.</summary>
    public void Dispose()
    {
        if (!m_disposed)
        {
            m_disposed = true;
            m_loop.Dispose();
        }
    }

    /// <summary>Until players choose names, one made from the user's tag.</summary>
    private static string NameOf(int userID) => "Player" + UserTag.Encode(userID)[..4];

    private void TickWhenDue()
    {
        NanoTime now = m_clock.Now;
        if (now - m_nextTick > NanoTime.FromTicks(TickPeriod.Ticks * MaxCatchUp))
        {
            m_nextTick = now;
        }

        while (m_nextTick <= now)
        {
            m_director.Tick();
            m_nextTick += TickPeriod;
        }
    }

    /// <summary>One flush after everything queued so far: the messages that arrived together leave together.</summary>
    private void FlushAfterBatch()
    {
        if (m_flushPosted)
        {
            return;
        }

        m_flushPosted = true;
        m_loop.Post(() =>
        {
            m_flushPosted = false;
            m_director.Flush();
        });
    }

    /// <summary>A session's way to its client; equal for the same session, so a late end finds its member.</summary>
    private sealed record PeerLink(SessionHost Sessions, PeerSession Peer) : IClientLink
    {
        public void Send<T>(T message, Channel.Type channel)
            where T : notnull => Sessions.Send(Peer, message, channel);
    }
}
