using System.Numerics;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;

namespace Drevik.Server.Match;

/// <summary>
/// What the server believes of one character's movement: its last accepted sample and how fast it may have been
/// going there, the hook and knockback the server knows of since, the connection's timing, and the corrections it
/// was sent.
/// </summary>
public sealed class MovementTrack
{
    /// <summary>How far beyond the rope's reach of the last accepted place an anchor may lie: the character ran on since.</summary>
    public const float HookReachSlack = 6f;

    /// <summary>Feet at the last accepted sample (or the spawn).</summary>
    public Vector3 Position { get; internal set; }

    /// <summary>When the last accepted sample was taken, seconds on the instance's frame clock; null before the first.</summary>
    public double? Time { get; internal set; }

    /// <summary>The timestamp the last accepted sample carried, seconds.</summary>
    public double Stamp { get; internal set; }

    /// <summary>The spawn the track starts from, for the first sample's time.</summary>
    public NanoTime SpawnedAt { get; internal set; }

    /// <summary>How fast the character may have been going at the last accepted sample; unset before the first.</summary>
    public MotionBounds Bounds { get; internal set; }

    /// <summary>How far the accepted samples ran ahead of the motor's reach, within rounding.</summary>
    public MovementLead Lead { get; internal set; }

    /// <summary>Ground was under the feet at the last accepted sample.</summary>
    public bool Grounded { get; internal set; }

    /// <summary>The anchor of the hook that is out and until when it may still pull; null when none is.</summary>
    public (Vector3 Anchor, NanoTime Until)? Hook { get; private set; }

    /// <summary>Knockback the server dealt that a later sample may still show, and until when.</summary>
    public (float Speed, NanoTime Until) Knockback { get; internal set; }

    /// <summary>How much later than their own time samples arrive, on average, and how much that varies.</summary>
    public (double Mean, double Jitter) Lateness { get; internal set; }

    /// <summary>Corrections sent to the client since it joined.</summary>
    public int Corrections { get; internal set; }

    public NanoTime LastCorrection { get; internal set; }

    /// <summary>A new life at <paramref name="feet"/>: nothing of the last one counts any more.</summary>
    public void Restart(Vector3 feet, NanoTime at)
    {
        Position = feet;
        Time = null;
        SpawnedAt = at;
        Grounded = true;
        Lead = default;
        Hook = null;
        Knockback = default;
    }

    /// <summary>
    /// The hook went out toward <paramref name="anchor"/> at <paramref name="now"/>: it may pull toward it for as long
    /// as a hook can pull at all, a client that never lets go gets no more. An anchor beyond the rope's reach (with
    /// the way the character may have gone since its last accepted sample) pulls nothing.
    /// </summary>
    public void HookShot(Vector3? anchor, NanoTime now, ConfigRow config)
    {
        bool inReach = anchor is { } at && Vector3.Distance(at, Position) <= config.HookMaxDistance + HookReachSlack;
        Hook = inReach ? (anchor!.Value, now + NanoTime.Seconds(HookMotion.LongestPullSeconds(config, CharacterMotor.ReelingDrag))) : null;
    }

    /// <summary>The hook was let go.</summary>
    public void LetGo() => Hook = null;

    /// <summary>The anchor of the hook still pulling at <paramref name="now"/>; null for none.</summary>
    public Vector3? HookAnchorAt(NanoTime now) => Hook is { } hook && now < hook.Until ? hook.Anchor : null;

    /// <summary>The server dealt a knockback of <paramref name="speed"/> at <paramref name="now"/>; blasts close together add up.</summary>
    public void KnockedBack(float speed, NanoTime now)
    {
        float kept = now < Knockback.Until ? Knockback.Speed : 0f;
        Knockback = (kept + speed, now + MovementCheck.KnockbackWindow);
    }
}
