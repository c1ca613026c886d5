using Drevik.Data;
using Drevik.Net;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Progression;
using Drevik.Server.Progression;
using Drevik.Server.Progression.Rules;
using Drevik.Server.Sessions;

namespace Drevik.Server.Instances;

/// <summary>
/// Runs the instances, fed by the sessions: <c>Hello</c> places a player, game messages go to its instance, a
/// session's end takes it out. The director, the lobby and the queues run on a thread of their own; the matches and
/// practice grounds on a small pool of loops (<see cref="InstanceLoops"/>), so those of different instances never
/// wait for each other. Each ticks at 50 Hz by the clock; relayed movement goes out after each batch of received
/// messages, so a relay waits for no tick.
/// </summary>
public sealed class InstanceService : IDisposable
{
    public static readonly NanoTime TickPeriod = NanoTime.Seconds(0.02);

    private readonly InstanceDirector m_director;
    private readonly SessionHost m_sessions;
    private readonly TickSchedule m_ticks;
    private readonly ServerLoop m_loop;
    private readonly InstanceLoops m_loops;
    private readonly BatchFlush m_flush;
    private bool m_disposed;

    /// <summary>
    /// Starts the threads; <paramref name="loops"/> threads for the matches, by default as many as suit the machine,
    /// none to run every instance on the director's thread.
    /// </summary>
    public InstanceService(SessionHost sessions, InstanceDirector director, IClock clock, ILogger logger, int? loops = null)
    {
        m_director = director;
        m_sessions = sessions;
        m_ticks = new TickSchedule(clock);
        m_loop = new ServerLoop(TimeSpan.FromMilliseconds(2), TickWhenDue, logger, "Server loop 0");
        m_loops = new InstanceLoops(loops ?? InstanceLoops.ForThisMachine, clock, logger);
        if (m_loops.Count > 0)
        {
            director.RunOn(m_loops, m_loop);
        }

        m_flush = new BatchFlush(m_loop, director.Flush);
        sessions.OnGameMessage += (peer, _, message) =>
        {
            // Movement, most of what players send, goes straight to its match's loop; the rest through the director.
            if (message is PhysUpdate update && m_director.TryRelay(peer.UserID, update))
            {
                return;
            }

            m_loop.Post(() =>
            {
                m_director.Message(peer.UserID, message);
                m_flush.Request();
            });
        };
        sessions.OnPeerLeft += (peer, reason) => m_loop.Post(() =>
            m_director.Left(peer.UserID, new PeerLink(sessions, peer), reason != EndSession.ReasonCode.Quit));
    }

    /// <summary>A logged-in peer said Hello: it goes into an instance with its account's name, loadout and rating.</summary>
    public void Hello(PeerSession peer, string name, IReadOnlyList<LoadoutEntry> loadout, Glicko2Rating rating)
    {
        var link = new PeerLink(m_sessions, peer);
        m_loop.Post(() =>
        {
            m_director.Hello(peer.UserID, name, link);
            if (m_director.FindMember(peer.UserID) is { } member && Equals(member.Link, link))
            {
                member.Loadout = loadout;
                member.Rating = rating;
            }
        });
    }

    /// <summary>How many loop threads the matches run on.</summary>
    public int Loops => m_loops.Count;

    /// <summary>An account's change that others see (name, loadout, rating), for the member it belongs to.</summary>
    public void AccountChanged(int userID, AccountUpdate update) =>
        m_loop.Post(() => m_director.AccountChanged(userID, update.Renamed, update.Equipped, update.Profile?.Rating));

    /// <summary>
    /// Runs <paramref name="work"/> on the director's thread and hands back its result. The matches run on their
    /// loops: <paramref name="work"/> touches one only under its <see cref="Instance.Gate"/>; those it makes start
    /// there once it is done.
    /// </summary>
    public Task<T> Invoke<T>(Func<InstanceDirector, T> work) => m_loop.Invoke(() =>
    {
        try
        {
            return work(m_director);
        }
        finally
        {
            m_director.HandOver();
        }
    });

    /// <summary>Stops the instances' threads; messages after this are dropped.</summary>
    public void Dispose()
    {
        if (!m_disposed)
        {
            m_disposed = true;
            m_loop.Dispose();
            m_loops.Dispose();
        }
    }

    private void TickWhenDue()
    {
        for (int due = m_ticks.Due(); due > 0; due--)
        {
            m_director.Tick();
        }
    }

    /// <summary>A session's way to its client; equal for the same session, so a late end finds its member.</summary>
    private sealed record PeerLink(SessionHost Sessions, PeerSession Peer) : IClientLink
    {
        public void Send<T>(T message, Channel.Type channel)
            where T : notnull => Sessions.Send(Peer, message, channel);
    }
}
