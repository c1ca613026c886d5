using System.Numerics;
using Drevik.Net;

namespace Drevik.Server.Match;

/// <summary>
/// What the server believes of one character's movement: its last accepted sample and how fast it may have been
/// going there, the hook and knockback the server knows of since, the connection's timing, and the corrections it
/// was sent.
/// </summary>
public sealed class MovementTrack
{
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

    /// <summary>The hook is out (shot and not let go).</summary>
    public bool Hooked { get; internal set; }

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
        Hooked = false;
        Knockback = default;
    }

    /// <summary>The server dealt a knockback of <paramref name="speed"/> at <paramref name="now"/>; blasts close together add up.</summary>
    public void KnockedBack(float speed, NanoTime now)
    {
        float kept = now < Knockback.Until ? Knockback.Speed : 0f;
        Knockback = (kept + speed, now + MovementCheck.KnockbackWindow);
    }
}
