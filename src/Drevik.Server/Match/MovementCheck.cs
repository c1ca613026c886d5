using Drevik.Data.Arenas;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Match;

/// <summary>
/// Whether a client's movement sample could have happened since its last accepted one: within the motor's
/// <see cref="MovementEnvelope"/> (with the ground, pads, hook and knockback the server knows of) and not through
/// the arena's solids. A sample older than the last accepted one is only dropped: the unreliable channel reorders.
/// </summary>
/// <remarks>
/// A sample's time is its own timestamp, but at least one fixed step after the last accepted one (a frame's several
/// steps share one stamp) and never further ahead of its arrival than the connection's jitter explains, so a client
/// cannot buy itself time by sending faster or stamping ahead.
/// </remarks>
public sealed class MovementCheck(Arena arena, MovementEnvelope envelope, float fixedStep, NanoTime frameBase, bool enabled = true)
{
    /// <summary>How long a knockback the server dealt may take to show in the victim's samples.</summary>
    public static readonly NanoTime KnockbackWindow = NanoTime.Seconds(1.5);

    /// <summary>The shortest time between two corrections of one client.</summary>
    public static readonly NanoTime CorrectionInterval = NanoTime.Seconds(0.5);

    /// <summary>Lines a match logs about corrections per second at most.</summary>
    public const int CorrectionLinesPerSecond = 5;

    /// <summary>How far below the feet ground still counts as stood on.</summary>
    public const float GroundProbe = 0.3f;

    /// <summary>How far a sample may be stamped ahead of its arrival beyond what the jitter explains, in seconds.</summary>
    public const double ClockSlack = 0.05;

    /// <summary>The most the jitter may add to that, in seconds.</summary>
    public const double MaxJitterSlack = 0.25;

    private static readonly Vector3[] s_rim = [.. Enumerable.Range(0, 8).Select(i =>
        new Vector3(MathF.Cos(i * MathF.PI / 4f), 0f, MathF.Sin(i * MathF.PI / 4f)) * (CharacterBody.Radius * 0.95f))];

    /// <summary>Points just outside the sphere every way round it (the corners, edges and faces of a cube about it), near and a little further.</summary>
    private static readonly Vector3[] s_around = [.. (
        from x in new[] { -1, 0, 1 } from y in new[] { -1, 0, 1 } from z in new[] { -1, 0, 1 } from gap in new[] { 0.05f, GroundProbe }
        where x != 0 || y != 0 || z != 0
        select Vector3.Normalize(new Vector3(x, y, z)) * (CharacterBody.Radius + gap))];

    /// <summary>Weight of each new sample in the running lateness and jitter.</summary>
    private const double LatenessWeight = 0.05;

    /// <summary>
    /// What to make of <paramref name="update"/> (already shaped right) of <paramref name="player"/>, arrived at
    /// <paramref name="now"/>; <paramref name="others"/> are the feet of the other characters, which it may stand on.
    /// </summary>
    public MovementVerdict Judge(MatchPlayer player, PhysUpdate update, NanoTime now, IReadOnlyList<Vector3>? others = null)
    {
        MovementTrack track = player.Movement;
        double arrival = Seconds(now);
        double stamped = update.Timestamp / 1e6;
        double last = track.Time ?? Seconds(track.SpawnedAt);
        if (track.Time is not null && stamped < track.Stamp)
        {
            return MovementVerdict.Dropped;
        }

        MotionBounds bounds = track.Time is null ? envelope.AtRest : track.Bounds;

        Listen(track, arrival - stamped);
        double ahead = ClockSlack + Math.Min(4 * track.Lateness.Jitter, MaxJitterSlack);
        double time = Math.Min(Math.Max(stamped, last + fixedStep), arrival + ahead);
        Vector3 to = update.Position();
        if (!enabled)
        {
            Take(track, to, time, stamped, bounds, grounded: true);
            return MovementVerdict.Accepted;
        }

        var step = new MovementStep(track.Position, to, (float)Math.Max(time - last, 0))
        {
            GroundedBefore = track.Grounded,
            GroundedAfter = IsGrounded(to) || StandsOnSomeone(to, others),
            Launch = LaunchOn(track.Position, to),
            Anchor = track.HookAnchorAt(now),
        };
        MovementLead lead = envelope.Lead(bounds, step, track.Lead);
        if (!lead.IsExplained && (IsBraced(to) || IsBraced(track.Position)))
        {
            step = step with { Braced = true };
            lead = envelope.Lead(bounds, step, track.Lead);
        }

        if (!lead.IsExplained && (IsBeside(to, others) || IsBeside(track.Position, others)))
        {
            // Another character ran into this one and shoved it, no faster than it can run itself.
            step = step with { Knockback = step.Knockback + envelope.AtRest.Sideways };
            lead = envelope.Lead(bounds, step, track.Lead);
        }

        if (!lead.IsExplained && !TryKnockback(track, bounds, ref step, ref lead, now))
        {
            return MovementVerdict.Refused;
        }

        if (!arena.Geometry.HasLineOfSight(Centre(track.Position), Centre(to)))
        {
            return MovementVerdict.Refused;
        }

        track.Lead = lead;
        Take(track, to, time, stamped, envelope.After(bounds, step), step.GroundedAfter);
        return MovementVerdict.Accepted;
    }

    private static void Take(MovementTrack track, Vector3 to, double time, double stamped, MotionBounds bounds, bool grounded)
    {
        track.Position = to;
        track.Time = time;
        track.Stamp = stamped;
        track.Bounds = bounds;
        track.Grounded = grounded;
    }

    /// <summary>A knockback the server dealt lately explains the move: it is used up by it.</summary>
    private bool TryKnockback(MovementTrack track, MotionBounds bounds, ref MovementStep step, ref MovementLead lead, NanoTime now)
    {
        // The shove of a character beside it, if already in the step, comes on top.
        if (track.Knockback.Speed <= 0f || now >= track.Knockback.Until)
        {
            return false;
        }

        MovementStep thrown = step with { Knockback = step.Knockback + track.Knockback.Speed };
        MovementLead thrownLead = envelope.Lead(bounds, thrown, track.Lead);
        if (!thrownLead.IsExplained)
        {
            return false;
        }

        step = thrown;
        lead = thrownLead;
        track.Knockback = default;
        return true;
    }

    /// <summary>The running lateness of the samples and how far each strays from it.</summary>
    private static void Listen(MovementTrack track, double lateness)
    {
        (double mean, double jitter) = track.Lateness;
        if (mean == 0 && jitter == 0)
        {
            track.Lateness = (lateness, 0);
            return;
        }

        jitter += LatenessWeight * (Math.Abs(lateness - mean) - jitter);
        mean += LatenessWeight * (lateness - mean);
        track.Lateness = (mean, jitter);
    }

    /// <summary>
    /// Ground under any part of the sphere: rays down from its middle's height, at its centre and round its edge, so
    /// a ledge it rests on with only its rim counts as it does for the motor.
    /// </summary>
    private bool IsGrounded(Vector3 feet)
    {
        Vector3 centre = Centre(feet);
        float reach = CharacterBody.Radius + GroundProbe;
        if (arena.Geometry.TryFindGround(centre, reach, out _))
        {
            return true;
        }

        foreach (Vector3 rim in s_rim)
        {
            if (arena.Geometry.TryFindGround(centre + rim, reach, out _))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Another character's sphere touches this one's, or nearly.</summary>
    private static bool IsBeside(Vector3 feet, IReadOnlyList<Vector3>? others)
    {
        if (others is null)
        {
            return false;
        }

        // A loop, not Any: this runs per sample and the capturing lambda would allocate each time.
        const float Touching = 2f * CharacterBody.Radius + GroundProbe;
        foreach (Vector3 other in others)
        {
            if (Vector3.DistanceSquared(feet, other) < Touching * Touching)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Another character's sphere right under this one's: characters stand on each other's heads.</summary>
    private static bool StandsOnSomeone(Vector3 feet, IReadOnlyList<Vector3>? others)
    {
        if (others is null)
        {
            return false;
        }

        const float Across = 2f * CharacterBody.Radius;
        foreach (Vector3 other in others)
        {
            Vector3 offset = feet - other;
            if (offset.Y > 0f && offset.Y < Across + GroundProbe && offset.X * offset.X + offset.Z * offset.Z < Across * Across)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A solid touching the sphere anywhere, close enough to rub or to rest on with an edge the rays down missed:
    /// asked only when a move's fall seems too slow.
    /// </summary>
    private bool IsBraced(Vector3 feet)
    {
        Vector3 centre = Centre(feet);
        foreach (Vector3 around in s_around)
        {
            if (arena.Geometry.IsInsideSolid(centre + around))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The throw of a pad the move started or ended in; zero for none.</summary>
    private Vector3 LaunchOn(Vector3 from, Vector3 to)
    {
        foreach (JumpPad pad in arena.JumpPads)
        {
            if (pad.Contains(from) || pad.Contains(to) || pad.Contains((from + to) * 0.5f))
            {
                return pad.LaunchVelocity(fixedStep, 1f);
            }
        }

        return Vector3.Zero;
    }

    private static Vector3 Centre(Vector3 feet) => feet + new Vector3(0f, CharacterBody.Radius, 0f);

    private double Seconds(NanoTime time) => (time - frameBase).Ticks / 1e9;
}
