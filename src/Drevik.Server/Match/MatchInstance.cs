/*
 * Runs one arena as an Instance: it takes members in and out, answers their messages and advances
 * the game on each tick. Expect and ExpectSpectator note who is coming, and must be called before
 * the join, where OnJoined turns the note into a MatchPlayer or a mere watcher. OnMessage looks up
 * the sender's MatchPlayer and passes the message to its handler. Tick moves the phase first, then
 * respawns, bots, combat and flags. Phase steers much of this through MaySpawn and Scoring, and
 * m_players is the state that phases, scores and broadcasts share.
 */
using Drevik.Data.Arenas;
using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Server.Instances;

namespace Drevik.Server.Match;

/// <summary>
/// A match on one arena, or the practice ground (rules without a length: no phases, everyone respawns,
/// nobody scores). Holds all authority over it: teams, phases and their timers, spawns, health and deaths,
/// scores and the result; relays every character's movement to the others and moves its bots.
/// </summary>
public sealed partial class MatchInstance : Instance
{
    public const int TeamNeutral = 0;
    public const int TeamBlue = 1;
    public const int TeamRed = 2;

    private readonly MatchContext m_context;
    private readonly Random m_random;
    /// <summary>
    /// Keyed by UserID. A human stays in here after leaving, so their scores reach the result and
    /// TakesBack can let them in again; a bot is taken out.
    /// </summary>
    private readonly Dictionary<int, MatchPlayer> m_players = [];
    /// <summary>
    /// Teams promised to players who haven't joined yet; the first join uses the entry up.
    /// </summary>
    private readonly Dictionary<int, int> m_expected = [];
    private readonly HashSet<int> m_spectators = [];
    private readonly NanoTime m_createdAt;
    private byte m_nextCharacterID = 1;

    public MatchInstance(InstanceRow row, string id, NanoTime frameBaseTick, MatchContext context, int seed)
        : base(row, id, frameBaseTick)
    {
        Rules = row.Rules ?? throw new ArgumentException($"Instance {row.IDText} has no match rules", nameof(row));
        Arena = context.Arenas.Get(row.Scene ?? "");
        m_context = context;
        m_random = new Random(seed);
        m_createdAt = frameBaseTick;
        // IsPractice goes by the length in the rules, not by LengthSeconds, so a QuickMatches
        // length doesn't turn the practice ground into a match.
        Phase = IsPractice ? null : MatchPhase.WaitingForPlayers;
        SetUpFlags();
    }

    public MatchRuleRow Rules { get; }

    public Arena Arena { get; }

    /// <summary>No phases and no score: the practice ground.</summary>
    public bool IsPractice => Rules.Length <= 0;

    public bool IsFreeForAll => Rules.Mode.HasFlag(MatchRuleRow.GameMode.FFA);

    /// <summary>The current phase; null on the practice ground.</summary>
    public MatchPhase? Phase { get; private set; }

    /// <summary>When the current phase ends, if it has an end.</summary>
    public NanoTime? PhaseEnds { get; private set; }

    public IReadOnlyDictionary<int, MatchPlayer> Players => m_players;

    public override bool LetsFindMatch => IsPractice || Phase == MatchPhase.End;

    /// <summary>A player found for this match by matchmaking, on <paramref name="team"/>.</summary>
    public void Expect(int userID, int team) => m_expected[userID] = team;

    /// <summary>A member who comes to watch: no team, no character.</summary>
    public void ExpectSpectator(int userID) => m_spectators.Add(userID);

    public override bool TakesBack(int userID) => m_players.ContainsKey(userID) && Phase != MatchPhase.End;

    public override Instance? CreateRenewal(string id, NanoTime now) => new MatchInstance(Row, id, now, m_context, m_random.Next());

    protected internal override void OnJoined(InstanceMember member)
    {
        // The mark is good for one join. A player already in m_players keeps their MatchPlayer,
        // and with it team and score, whatever the mark says.
        bool spectator = m_spectators.Remove(member.UserID);
        if (!m_players.TryGetValue(member.UserID, out MatchPlayer? player) && !spectator)
        {
            int team = m_expected.Remove(member.UserID, out int expected) ? expected : BalancedTeam();
            player = new MatchPlayer(member, team, m_nextCharacterID++);
            m_players.Add(member.UserID, player);
        }

        if (player is not null)
        {
            player.Member = member;
            player.Present = true;
            if (member.IsBot)
            {
                AddBody(player);
            }
        }

        // The player is already in m_players here, so a newcomer learns their own team from this
        // and can be left out of the broadcast below.
        SendStateTo(member);
        // The first human brings the practice bots; looking for a bot already there keeps a second
        // human from doubling them.
        if (IsPractice && !member.IsBot && !Members.Any(other => other.IsBot))
        {
            AddBots(m_context.PracticeBots, TeamNeutral);
        }

        if (player is not null)
        {
            Broadcast(new TeamAssignment { PlayerID = player.UserID, TeamID = player.Team }, except: member);
            // Before the countdown nobody is spawned here, as StartCountdown does it for everyone
            // present. A player whose RespawnAt is already set isn't spawned either, so leaving
            // and rejoining doesn't cut the wait short.
            if (MaySpawn && !player.Alive && player.RespawnAt == default)
            {
                Spawn(player, Director.Now);
            }
        }
    }

    protected internal override void OnLeft(InstanceMember member)
    {
        if (!m_players.TryGetValue(member.UserID, out MatchPlayer? player))
        {
            return;
        }

        player.Present = false;
        if (player.Alive)
        {
            player.Alive = false;
            Broadcast(new DespawnCharacter { ID = player.UserID, Reason = DespawnCharacter.DespawnReason.Remove });
            DropFlag(player, Director.Now);
        }

        if (member.IsBot)
        {
            RemoveBody(player);
            m_players.Remove(player.UserID);
        }
    }

    protected internal override bool OnMessage(InstanceMember member, object message)
    {
        // Null for a spectator, so the handlers must cope with a missing player.
        m_players.TryGetValue(member.UserID, out MatchPlayer? player);
        return message switch
        {
            PhysUpdate update => Moved(player, update),
            HealthChange change => Hurt(player, change),
            Shoot shot => Fired(player, shot),
            SelectWeapon select => Selected(player, select),
            DropWeapon drop => Dropped(player, drop),
            PickUpCollectable pickup => Picked(player, pickup),
            PickupFlag touch => PickupFlagRequest(player, touch),
            ChangeAmmo ammo => AmmoGiven(member, player, ammo),
            AttachHook => true,
            ShootHook hook => Relay(player, hook, hook.PlayerID),
            DisengageHook release => Relay(player, release, release.PlayerID),
            StartMatch or DebugEndMatch or DebugForceStart => DebugControl(member, message),
            _ => false,
        };
    }

    protected internal override void Tick(NanoTime now)
    {
        // Comes first so the rest of the tick sees the new phase: when the countdown runs out,
        // respawns and bots are already handled under Match.
        AdvancePhase(now);
        if (MaySpawn)
        {
            RespawnDue(now);
        }

        if (Phase is not (MatchPhase.WaitingForPlayers or MatchPhase.End))
        {
            MoveBots(now);
        }

        CombatTick(now);
        ReturnLeftFlags(now);
    }

    protected internal override void OnClosed() => m_bots?.Dispose();

    /// <summary>Characters exist: on the practice ground always, in a match from the countdown to the end.</summary>
    private bool MaySpawn => Phase is null or MatchPhase.StartCountdown or MatchPhase.Match or MatchPhase.Overtime;

    /// <summary>
    /// Narrower than MaySpawn: the countdown is left out, although characters already exist then.
    /// </summary>
    private bool Scoring => Phase is null or MatchPhase.Match or MatchPhase.Overtime;

    private int BalancedTeam()
    {
        if (IsFreeForAll)
        {
            return TeamNeutral;
        }

        // Players who are away, bots and those still expected hold their places. With 2 blue
        // joined, 1 blue expected and 2 red joined it stands 3 to 2, so the newcomer goes red; a
        // tie goes to blue.
        int blue = m_players.Values.Count(p => p.Team == TeamBlue) + m_expected.Values.Count(t => t == TeamBlue);
        int red = m_players.Values.Count(p => p.Team == TeamRed) + m_expected.Values.Count(t => t == TeamRed);
        return blue <= red ? TeamBlue : TeamRed;
    }

    /// <summary>A newcomer learns the phase, every side, the scores and every character in the arena.</summary>
    private void SendStateTo(InstanceMember member)
    {
        if (Phase is { } phase)
        {
            member.Send(new MatchState { Phase = phase, EndTimestamp = PhaseEnds?.Ticks });
        }

        foreach (MatchPlayer player in m_players.Values)
        {
            member.Send(new TeamAssignment { PlayerID = player.UserID, TeamID = player.Team });
        }

        if (!IsPractice)
        {
            member.Send(TeamScoreOf(TeamBlue));
            member.Send(TeamScoreOf(TeamRed));
        }

        member.Send(Pickups.State(Director.Now));
        foreach (MatchPlayer player in m_players.Values)
        {
            member.Send(PlayerScoreOf(player));
            if (player.Alive && player.Member != member)
            {
                member.Send(SpawnMessage(player));
            }
        }

        SendFlagsTo(member);
    }

    private bool Relay<T>(MatchPlayer? player, T message, int claimedPlayer)
        where T : notnull
    {
        // A message from a spectator or a dead player, or one naming another player's ID, is
        // dropped without an answer but still counts as handled.
        if (player is { Alive: true } && claimedPlayer == player.UserID)
        {
            Broadcast(message, except: player.Member);
        }

        return true;
    }
}
