using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Server.Bots;
using Drevik.Server.Instances;
using Drevik.Server.Match;

namespace Drevik.Server.Matchmaking;

/// <summary>
/// The matchmaking queue ("MatchMaker"): one queue per row of the matchmaking table. A full set of players
/// makes a match at once; when the longest waiting player has waited the row's maximum, the free places are
/// filled with bots, so nobody waits longer than that. Sides are balanced by rating, bots by their own. A player who asked for
/// a mode waits in that mode's queue; one who asked for any mode, in the fullest.
/// </summary>
public sealed class MatchmakingQueue : Instance
{
    private static readonly NanoTime s_statisticsPeriod = NanoTime.Seconds(2);
    private const int WaitsAveraged = 20;

    private readonly IReadOnlyList<MatchMakingRow> m_queues;
    private readonly Func<InstanceRow, string, NanoTime, MatchInstance> m_createMatch;
    private readonly List<Ticket> m_tickets = [];
    private readonly Dictionary<int, int> m_lastQueue = [];
    private readonly int[] m_nextMap;
    private readonly Queue<double> m_waits = new();
    private NanoTime m_nextStatistics;

    public MatchmakingQueue(InstanceRow row, NanoTime frameBaseTick, IReadOnlyList<MatchMakingRow> queues,
        Func<InstanceRow, string, NanoTime, MatchInstance> createMatch)
        : base(row, row.IDText!, frameBaseTick)
    {
        ClosesWhenEmpty = false;
        m_queues = [.. queues.Where(queue => queue.PlayerCount > 0 && queue.Maps is { Length: > 0 })];
        m_createMatch = createMatch;
        m_nextMap = new int[m_queues.Count];
    }

    /// <summary>Players waiting in each queue, in table order.</summary>
    public IReadOnlyList<int> Waiting => [.. Enumerable.Range(0, m_queues.Count).Select(q => m_tickets.Count(t => t.Queue == q))];

    protected internal override void OnJoined(InstanceMember member)
    {
        if (m_queues.Count == 0)
        {
            member.Send(new MatchMakingCanceled { Reason = MatchMakingCancelReason.ServiceUnavailable });
            Director.Move(member, Director.Lobby);
            return;
        }

        int queue = ChooseQueue(member.UserID, member.SoughtMode);
        m_lastQueue[member.UserID] = queue;
        m_tickets.Add(new Ticket(member, queue, Director.Now));
        SendStatistics(member);
    }

    protected internal override void OnLeft(InstanceMember member) => m_tickets.RemoveAll(ticket => ticket.Member == member);

    /// <summary>Development: <c>DebugForceStart</c> makes the sender's match now, bots filling the places left.</summary>
    protected internal override bool OnMessage(InstanceMember member, object message)
    {
        if (message is not DebugForceStart)
        {
            return false;
        }

        Ticket? ticket = m_tickets.FirstOrDefault(t => t.Member == member);
        if (!Director.Options.Debug || ticket is null)
        {
            Director.Logger.LogWarning($"Refused DebugForceStart from {member}");
            return true;
        }

        Start(ticket.Queue, [.. m_tickets.Where(t => t.Queue == ticket.Queue).Take(m_queues[ticket.Queue].PlayerCount)], Director.Now);
        return true;
    }

    protected internal override void Tick(NanoTime now)
    {
        for (int queue = 0; queue < m_queues.Count; queue++)
        {
            MatchMakingRow row = m_queues[queue];
            List<Ticket> waiting = [.. m_tickets.Where(ticket => ticket.Queue == queue)];
            while (waiting.Count >= row.PlayerCount)
            {
                Start(queue, waiting.GetRange(0, row.PlayerCount), now);
                waiting.RemoveRange(0, row.PlayerCount);
            }

            if (waiting.Count > 0 && now - waiting[0].Since >= NanoTime.Seconds(row.MaxWait))
            {
                Start(queue, waiting, now);
            }
        }

        if (now >= m_nextStatistics)
        {
            m_nextStatistics = now + s_statisticsPeriod;
            foreach (InstanceMember member in Members)
            {
                SendStatistics(member);
            }
        }
    }

    /// <summary>
    /// Among the queues of the mode asked for (all of them for any mode, or a mode no queue plays) the one with the
    /// most players waiting; on a tie, the one after the queue this player was in last.
    /// </summary>
    private int ChooseQueue(int userID, string mode)
    {
        int[] candidates = [.. Enumerable.Range(0, m_queues.Count).Where(queue => Plays(m_queues[queue], mode))];
        if (candidates.Length == 0)
        {
            if (mode.Length > 0)
            {
                Director.Logger.LogWarning($"No queue plays mode {mode[..Math.Min(mode.Length, 40)]}; user {userID} waits for any");
            }

            candidates = [.. Enumerable.Range(0, m_queues.Count)];
        }

        int after = m_lastQueue.TryGetValue(userID, out int last) ? last : -1;
        int first = Array.FindIndex(candidates, queue => queue > after);
        int best = candidates[Math.Max(first, 0)];
        for (int i = 1; i < candidates.Length; i++)
        {
            int queue = candidates[(Math.Max(first, 0) + i) % candidates.Length];
            if (m_tickets.Count(t => t.Queue == queue) > m_tickets.Count(t => t.Queue == best))
            {
                best = queue;
            }
        }

        return best;
    }

    /// <summary>Whether a queue's maps play the mode (every queue plays "any").</summary>
    private static bool Plays(MatchMakingRow queue, string mode) =>
        mode.Length == 0 || queue.Maps!.Any(map => map.Rules?.IDText == mode);

    /// <summary>
    /// A match for <paramref name="players"/> on the queue's next map: bots fill the places left so both sides are
    /// full, the sides are balanced by rating (bots by their own), then everyone is moved in and told who plays.
    /// </summary>
    private void Start(int queue, List<Ticket> players, NanoTime now)
    {
        MatchMakingRow row = m_queues[queue];
        InstanceRow map = row.Maps![m_nextMap[queue]++ % row.Maps.Length];
        MatchInstance match = Director.Create(map, (id, frameBase) => m_createMatch(map, id, frameBase));
        List<BotIdentity> bots = match.ChooseBots(Math.Max(0, row.PlayerCount - players.Count));
        int[] teams = TeamBalancer.Split(
            [.. players.Select(ticket => ticket.Member.Rating.Rating), .. bots.Select(bot => bot.Rating.Rating)],
            Math.Min((row.PlayerCount + 1) / 2, players.Count + bots.Count));
        var found = new MatchFound();
        for (int i = 0; i < players.Count; i++)
        {
            InstanceMember member = players[i].Member;
            match.Expect(member.UserID, teams[i]);
            found.Participants.Add(new MatchParticipant
            {
                ID = member.UserID, Name = member.Name, Team = teams[i], Loadout = [.. member.Loadout],
            });
            RecordWait((now - players[i].Since).AsSeconds);
        }

        for (int i = 0; i < bots.Count; i++)
        {
            BotIdentity bot = bots[i];
            match.AddBot(bot, teams[players.Count + i]);
            found.Participants.Add(new MatchParticipant
            {
                ID = bot.ID, Name = bot.Name, Team = teams[players.Count + i], Loadout = [.. bot.Loadout],
            });
        }

        Director.Logger.Log($"Match {match.ID} for {players.Count} players and {bots.Count} bots");
        foreach (Ticket ticket in players)
        {
            // After the JoiningInstance: the client forgets the last match's participants on every join.
            Director.Move(ticket.Member, match);
            ticket.Member.Send(found);
        }
    }

    private void RecordWait(double seconds)
    {
        m_waits.Enqueue(seconds);
        if (m_waits.Count > WaitsAveraged)
        {
            m_waits.Dequeue();
        }
    }

    private void SendStatistics(InstanceMember member)
    {
        Ticket? ticket = m_tickets.FirstOrDefault(t => t.Member == member);
        if (ticket is null)
        {
            return;
        }

        member.Send(new MatchMakingStatistics
        {
            PlayersInQueue = m_tickets.Count(t => t.Queue == ticket.Queue),
            AverageWaitTime = m_waits.Count == 0 ? null : (int)Math.Round(m_waits.Average()),
        });
    }

    private sealed record Ticket(InstanceMember Member, int Queue, NanoTime Since);
}
