using Drevik.Data.Arenas;
using Drevik.Data.Arenas.Geometry;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Instances;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Match;

/// <summary>
/// The flags of capture-the-flag: an enemy flag is taken by touch, a dropped own flag goes home by touch or after a
/// while, a fallen carrier's flag stays where it fell, and a carrier in its side's capture point while its own flag is
/// at home scores. Flags can be taken only while the match scores.
/// </summary>
public sealed class FlagRules
{
    /// <summary>How much farther from a flag than a client's own touch a request may come: the server's view lags.</summary>
    public const float TouchSlack = 2f;

    /// <summary>How far below a fallen carrier the ground may lie for its flag to rest there.</summary>
    private const float DropReach = 40f;

    private static readonly int[] s_sides = [Teams.Blue, Teams.Red];

    private readonly Dictionary<int, TeamFlag> m_flags = [];
    private readonly Arena m_arena;
    private readonly NanoTime m_returnTime;
    private readonly MatchPhases m_phases;
    private readonly Scoreboard m_scores;
    private readonly IMatchAudience m_audience;
    private readonly ILogger m_logger;
    private readonly string m_matchID;

    /// <summary>
    /// Flags on the arena's stands when capture-the-flag is <paramref name="played"/> (the rules say so and it
    /// <see cref="Fits"/> the arena), none otherwise; a dropped flag goes home after <paramref name="returnTime"/>.
    /// </summary>
    public FlagRules(Arena arena, bool played, NanoTime returnTime, MatchPhases phases, Scoreboard scores, IMatchAudience audience,
        ILogger logger, string matchID)
    {
        m_arena = arena;
        m_returnTime = returnTime;
        m_phases = phases;
        m_scores = scores;
        m_audience = audience;
        m_logger = logger;
        m_matchID = matchID;
        if (played && Fits(arena))
        {
            foreach (int team in s_sides)
            {
                m_flags[team] = new TeamFlag(team, arena.Flags.First(stand => stand.Team == team).Position);
            }
        }
    }

    /// <summary>The two flags by team, in capture-the-flag.</summary>
    public IReadOnlyDictionary<int, TeamFlag> Flags => m_flags;

    /// <summary>Capture-the-flag is played: there are flags.</summary>
    public bool ArePlayed => m_flags.Count > 0;

    /// <summary>The arena has a flag stand for each side.</summary>
    public static bool Fits(Arena arena) => s_sides.All(team => arena.Flags.Any(stand => stand.Team == team));

    /// <summary>The flag a player carries, if any.</summary>
    public TeamFlag? CarriedBy(int userID)
    {
        // Asked for every bot at every step: a plain loop, no predicate to allocate.
        foreach (TeamFlag flag in m_flags.Values)
        {
            if (flag.Carrier == userID)
            {
                return flag;
            }
        }

        return null;
    }

    /// <summary>
    /// A player touches a flag: the enemy's is taken unless someone carries it; the own one lying in the field
    /// goes home; the own one at home stays. True when something happened.
    /// </summary>
    public bool Touch(MatchPlayer player, TeamFlag flag)
    {
        if (!player.Alive || !m_phases.Scoring || flag.State == TeamFlag.FlagState.Carried)
        {
            return false;
        }

        if (flag.Team != player.Team)
        {
            flag.TakenBy(player.UserID);
            m_audience.Broadcast(new FlagPickedUp { Player = player.UserID, Team = flag.Team });
            return true;
        }

        if (flag.IsHome)
        {
            return false;
        }

        // Announced as a pickup by a team mate, then the flag appears at home.
        m_audience.Broadcast(new FlagPickedUp { Player = player.UserID, Team = flag.Team });
        SendHome(flag);
        m_scores.Returned(player);
        return true;
    }

    /// <summary>A bot touches flags as a client's character does.</summary>
    public void TouchAround(MatchPlayer bot)
    {
        foreach (TeamFlag flag in m_flags.Values)
        {
            if (flag.Touches(bot.Position))
            {
                Touch(bot, flag);
            }
        }
    }

    /// <summary>
    /// A client touched a flag and shows the touch already. A touch the server does not take is undone on that
    /// client by sending it where the flag is; a flag someone else carries is on its way there already.
    /// </summary>
    public void Request(MatchPlayer player, PickupFlag request)
    {
        if (!m_flags.TryGetValue(request.Team, out TeamFlag? flag))
        {
            return;
        }

        bool taken = flag.Touches(player.Position, TouchSlack) && Touch(player, flag);
        if (!taken && flag.State != TeamFlag.FlagState.Carried)
        {
            player.Member.Send(FlagMessage(flag));
        }
    }

    /// <summary>Both flags to their stands: a new round.</summary>
    public void AllHome()
    {
        foreach (TeamFlag flag in m_flags.Values)
        {
            SendHome(flag);
        }
    }

    /// <summary>Where the flags are, for a newcomer who has every character already.</summary>
    public void SendTo(InstanceMember member)
    {
        foreach (TeamFlag flag in m_flags.Values)
        {
            if (flag.Carrier is { } carrier)
            {
                member.Send(new FlagPickedUp { Player = carrier, Team = flag.Team });
            }
            else
            {
                member.Send(FlagMessage(flag));
            }
        }
    }

    /// <summary>The carrier's flag stays where it fell: on the ground below, or at home when there is none to rest on.</summary>
    public void Drop(MatchPlayer carrier, NanoTime now)
    {
        if (CarriedBy(carrier.UserID) is not { } flag)
        {
            return;
        }

        Vector3 feet = carrier.Position;
        if (m_arena.Geometry.TryFindGround(feet + Vector3.UnitY * 0.5f, DropReach, out RayHit ground)
            && ground.Point.Y >= m_arena.Bounds.Min.Y && !KillZone.AnyContains(m_arena.KillZones, ground.Point))
        {
            flag.Drop(ground.Point, now);
            m_audience.Broadcast(FlagMessage(flag));
        }
        else
        {
            SendHome(flag);
        }
    }

    /// <summary>A carrier standing in its side's capture point while its own flag is at home scores.</summary>
    public void CheckCapture(MatchPlayer player)
    {
        if (!m_phases.Scoring || CarriedBy(player.UserID) is not { } enemy || m_flags.GetValueOrDefault(player.Team) is not { IsHome: true }
            || m_arena.FlagCapturePoints.FirstOrDefault(point => point.Team == player.Team) is not { } point)
        {
            return;
        }

        Vector3 offset = player.Position - point.Position;
        if (offset.Y < -TeamFlag.TouchBelow || offset.Y > point.Height || offset.X * offset.X + offset.Z * offset.Z > point.Radius * point.Radius)
        {
            return;
        }

        SendHome(enemy);
        m_scores.Captured(player);
        m_logger.Log($"Match {m_matchID}: {player.Member} captured the flag");
    }

    /// <summary>A flag left lying too long goes home by itself.</summary>
    public void ReturnLeft(NanoTime now)
    {
        foreach (TeamFlag flag in m_flags.Values)
        {
            if (flag.State == TeamFlag.FlagState.Dropped && now - flag.DroppedAt >= m_returnTime)
            {
                SendHome(flag);
            }
        }
    }

    private void SendHome(TeamFlag flag)
    {
        flag.GoHome();
        m_audience.Broadcast(FlagMessage(flag));
    }

    private static SpawnFlag FlagMessage(TeamFlag flag) =>
        new() { Team = flag.Team, Position = flag.Position.ToProto(), IsAtSpawn = flag.IsHome };
}
