using Vector3 = System.Numerics.Vector3;
using Drevik.Data.Arenas.Geometry;
using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Instances;

namespace Drevik.Server.Match;

public sealed partial class MatchInstance
{
    public const long PointsPerCapture = 50;
    public const long PointsPerReturn = 10;

    /// <summary>How much farther from a flag than a client's own touch a request may come: the server's view lags.</summary>
    public const float FlagTouchSlack = 2f;

    /// <summary>How far below a fallen carrier the ground may lie for its flag to rest there.</summary>
    private const float FlagDropReach = 40f;

    private readonly Dictionary<int, TeamFlag> m_flags = [];

    /// <summary>The rules are capture-the-flag and the arena has a flag stand for each side.</summary>
    public bool IsCaptureTheFlag => m_flags.Count == 2;

    /// <summary>The two flags by team, in capture-the-flag.</summary>
    public IReadOnlyDictionary<int, TeamFlag> Flags => m_flags;

    /// <summary>The flag a player carries, if any.</summary>
    public TeamFlag? FlagCarriedBy(int userID) => m_flags.Values.FirstOrDefault(flag => flag.Carrier == userID);

    /// <summary>
    /// A player touches a flag: the enemy's is taken unless someone carries it; the own one lying in the field
    /// goes home; the own one at home stays. True when something happened.
    /// </summary>
    public bool TouchFlag(MatchPlayer player, TeamFlag flag)
    {
        if (!player.Alive || !Scoring || flag.State == TeamFlag.FlagState.Carried)
        {
            return false;
        }

        if (flag.Team != player.Team)
        {
            flag.TakenBy(player.UserID);
            Broadcast(new FlagPickedUp { Player = player.UserID, Team = flag.Team });
            return true;
        }

        if (flag.IsHome)
        {
            return false;
        }

        // Announced as a pickup by a team mate, then the flag appears at home.
        Broadcast(new FlagPickedUp { Player = player.UserID, Team = flag.Team });
        SendHome(flag);
        player.Score += PointsPerReturn;
        Broadcast(PlayerScoreOf(player));
        return true;
    }

    private void SetUpFlags()
    {
        if (!Rules.Mode.HasFlag(MatchRuleRow.GameMode.CTF))
        {
            return;
        }

        foreach (int team in new[] { TeamBlue, TeamRed })
        {
            if (Arena.Flags.FirstOrDefault(stand => stand.Team == team) is { } stand)
            {
                m_flags[team] = new TeamFlag(team, stand.Position);
            }
        }

        if (m_flags.Count < 2)
        {
            m_context.Logger.LogWarning($"Arena {Arena.SceneId} lacks a flag stand; {Row.IDText} is played without flags");
            m_flags.Clear();
        }
    }

    /// <summary>Both flags to their stands: a new round.</summary>
    private void FlagsHome()
    {
        foreach (TeamFlag flag in m_flags.Values)
        {
            SendHome(flag);
        }
    }

    private void SendHome(TeamFlag flag)
    {
        flag.GoHome();
        Broadcast(FlagMessage(flag));
    }

    /// <summary>Where the flags are, for a newcomer who has every character already.</summary>
    private void SendFlagsTo(InstanceMember member)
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

    private static SpawnFlag FlagMessage(TeamFlag flag) =>
        new() { Team = flag.Team, Position = flag.Position.ToProto(), IsAtSpawn = flag.IsHome };

    /// <summary>
    /// A client touched a flag and shows the touch already. A touch the server does not take is undone on that
    /// client by sending it where the flag is; a flag someone else carries is on its way there already.
    /// </summary>
    private bool PickupFlagRequest(MatchPlayer? player, PickupFlag request)
    {
        if (player is null || !m_flags.TryGetValue(request.Team, out TeamFlag? flag))
        {
            return true;
        }

        bool taken = flag.Touches(player.Position, FlagTouchSlack) && TouchFlag(player, flag);
        if (!taken && flag.State != TeamFlag.FlagState.Carried)
        {
            player.Member.Send(FlagMessage(flag));
        }

        return true;
    }

    /// <summary>The carrier's flag stays where it fell: on the ground below, or at home when there is none to rest on.</summary>
    private void DropFlag(MatchPlayer carrier, NanoTime now)
    {
        if (FlagCarriedBy(carrier.UserID) is not { } flag)
        {
            return;
        }

        Vector3 feet = carrier.Position;
        if (Arena.Geometry.TryFindGround(feet + Vector3.UnitY * 0.5f, FlagDropReach, out RayHit ground)
            && ground.Point.Y >= Arena.Bounds.Min.Y && !Arena.KillZones.Any(zone => zone.Contains(ground.Point)))
        {
            flag.Drop(ground.Point, now);
            Broadcast(FlagMessage(flag));
        }
        else
        {
            SendHome(flag);
        }
    }

    /// <summary>A carrier standing in its side's capture point while its own flag is at home scores.</summary>
    private void CheckCapture(MatchPlayer player)
    {
        if (!Scoring || FlagCarriedBy(player.UserID) is not { } enemy || m_flags.GetValueOrDefault(player.Team) is not { IsHome: true }
            || Arena.FlagCapturePoints.FirstOrDefault(point => point.Team == player.Team) is not { } point)
        {
            return;
        }

        Vector3 offset = player.Position - point.Position;
        if (offset.Y < -TeamFlag.TouchBelow || offset.Y > point.Height || offset.X * offset.X + offset.Z * offset.Z > point.Radius * point.Radius)
        {
            return;
        }

        SendHome(enemy);
        player.Score += PointsPerCapture;
        Count(player.Team, score: 1, kills: 0, deaths: 0);
        Broadcast(new PlayerScored { Player = player.UserID });
        Broadcast(PlayerScoreOf(player));
        Broadcast(TeamScoreOf(player.Team));
        Director.Logger.Log($"Match {ID}: {player.Member} captured the flag");
    }

    /// <summary>A flag left lying too long goes home by itself.</summary>
    private void ReturnLeftFlags(NanoTime now)
    {
        foreach (TeamFlag flag in m_flags.Values)
        {
            if (flag.State == TeamFlag.FlagState.Dropped && now - flag.DroppedAt >= m_context.FlagReturnTime)
            {
                SendHome(flag);
            }
        }
    }

    /// <summary>A bot touches flags as a client's character does, and scores as anyone does.</summary>
    private void TouchFlags(MatchPlayer bot)
    {
        foreach (TeamFlag flag in m_flags.Values)
        {
            if (flag.Touches(bot.Position))
            {
                TouchFlag(bot, flag);
            }
        }
    }
}
