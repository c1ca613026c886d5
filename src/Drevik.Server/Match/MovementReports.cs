using Vector3 = System.Numerics.Vector3;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Combat;

namespace Drevik.Server.Match;

/// <summary>
/// The clients' reports of their own characters: a movement sample is kept for the server's view of the arena
/// and queued for the others when the motor allows it (where it may end in a fall or a capture), and answered with
/// a correction when it could not have happened; hooks and the player's own blasts widen what the motor allows.
/// </summary>
public sealed class MovementReports(
    string instance,
    MovementAcceptance acceptance,
    MovementCheck check,
    MatchRoster roster,
    MatchHealth health,
    FlagRules flags,
    MovementRelay relay,
    MatchContext context,
    Func<NanoTime, uint> stampOf,
    Func<LogLimiter> correctionLines)
{
    private readonly List<Vector3> m_others = [];
    private LogLimiter? m_correctionLines;

    public void Moved(MatchPlayer? player, PhysUpdate update, NanoTime now)
    {
        if (!acceptance.Accepts(player, update))
        {
            return;
        }

        m_others.Clear();
        foreach (MatchPlayer other in roster.Players.Values)
        {
            if (other is { Alive: true } && other != player)
            {
                m_others.Add(other.Position);
            }
        }

        MovementVerdict verdict = check.Judge(player!, update, now, m_others);
        if (verdict == MovementVerdict.Refused)
        {
            Correct(player!, update, now);
        }

        if (verdict != MovementVerdict.Accepted)
        {
            return;
        }

        Travelled(player!, update.Position(), now);
        player!.Position = update.Position();
        player.Yaw = update.RotY;
        player.Pitch = update.RotX;
        // Kept at the time the client took the sample, as the others' clients play it back.
        NanoTime taken = now - NanoTime.FromTicks(((long)stampOf(now) - update.Timestamp) * 1000);
        player.Posed(new Pose(taken, player.Position, player.Yaw, player.Pitch));
        relay.Add(player.UserID, update);
        health.CheckFall(player, now);
        flags.CheckCapture(player);
    }

    /// <summary>How far an accepted sample went from the last, and how much of it the hook reeled in.</summary>
    private static void Travelled(MatchPlayer player, Vector3 to, NanoTime now)
    {
        Vector3 from = player.Position;
        player.MoveDistance += Vector3.Distance(from, to);
        if (player.Movement.HookAnchorAt(now) is { } anchor)
        {
            player.ReelingDistance += MathF.Max(0f, Vector3.Distance(from, anchor) - Vector3.Distance(to, anchor));
        }
    }

    /// <summary>The player's hook went out toward <paramref name="anchor"/>: for a while its pull is allowed.</summary>
    public void HookShot(MatchPlayer? player, int claimedPlayer, Vector3? anchor, NanoTime now)
    {
        if (player is not null && claimedPlayer == player.UserID)
        {
            player.Movement.HookShot(anchor, now, context.Config);
        }
    }

    /// <summary>The player let go of the hook.</summary>
    public static void LetGo(MatchPlayer? player, int claimedPlayer)
    {
        if (player is not null && claimedPlayer == player.UserID)
        {
            player.Movement.LetGo();
        }
    }

    /// <summary>A blast of the player's own shot may throw the player, as any blast the server dealt.</summary>
    public void MayBlastSelf(MatchPlayer? player, Shoot shot, NanoTime now)
    {
        if (player is not null && shot.PlayerID == player.UserID
            && context.Weapons.FirstOrDefault(row => row.ID == shot.WeaponID) is { HitForce: { } force, AoERadius: > 0f })
        {
            player.Movement.KnockedBack(force, now);
        }
    }

    /// <summary>
    /// The client is sent back to where the server last believed it, at most once per
    /// <see cref="MovementCheck.CorrectionInterval"/>: the samples it sent before the first correction arrived are
    /// refused as well, and need no second one.
    /// </summary>
    private void Correct(MatchPlayer player, PhysUpdate refused, NanoTime now)
    {
        MovementTrack track = player.Movement;
        if (track.Corrections > 0 && now - track.LastCorrection < MovementCheck.CorrectionInterval)
        {
            return;
        }

        track.Corrections++;
        track.LastCorrection = now;
        context.Corrections.Corrected(player.UserID, player.Member.Name);
        Vector3 back = track.Position;
        player.Member.Send(new PhysUpdate
        {
            ID = player.CharacterID,
            Timestamp = stampOf(now),
            X = back.X,
            Y = back.Y,
            Z = back.Z,
            RotY = player.Yaw,
            RotX = player.Pitch,
        }, Channel.Type.Reliable);
        m_correctionLines ??= correctionLines();
        if (m_correctionLines.Allow())
        {
            m_correctionLines.Logger?.LogWarning(
                $"{instance}: corrected {player.Member} ({track.Corrections} times): {back} to {refused.Position()} could not happen");
        }
    }
}
