using System.Numerics;
using Drevik.Data.Arenas;
using Drevik.Data.Arenas.Geometry;
using Drevik.Net;

namespace Drevik.Server.Bots;

/// <summary>
/// How a bot moves off the route's plain running: it keeps a fighting distance and strafes, closes in on a spot off
/// the waypoints, keeps off edges that would drop it into the void, and turns the velocity it wants into a stick.
/// </summary>
/// <param name="geometry">The arena's floors and walls.</param>
/// <param name="killZones">Floors below these count as no floor.</param>
/// <param name="random">The bot's own seeded randomness, shared with its other parts so a seed replays its choices.</param>
/// <param name="maxSpeed">The top speed its body runs at.</param>
public sealed class BotFootwork(ArenaGeometry geometry, IReadOnlyList<KillZone> killZones, Random random, float maxSpeed)
{
    private const float PreferredRange = 11f;

    private NanoTime m_strafeFlip;
    private float m_strafe = 1f;

    /// <summary>
    /// Keeps a fighting distance from an enemy <paramref name="toTarget"/> away (<paramref name="distance"/> across the
    /// floor) and strafes, to a side drawn anew every second or two; far off, it keeps to <paramref name="routeVelocity"/>.
    /// </summary>
    public Vector3 Engage(NanoTime now, Vector3 toTarget, float distance, Vector3 routeVelocity)
    {
        if (now >= m_strafeFlip)
        {
            m_strafe = random.Next(2) == 0 ? -1f : 1f;
            m_strafeFlip = now + NanoTime.Seconds(0.8 + random.NextDouble() * 1.2);
        }

        var flat = Vector3.Normalize(new Vector3(toTarget.X, 0f, toTarget.Z) + new Vector3(1e-4f, 0f, 0f));
        var side = new Vector3(-flat.Z, 0f, flat.X) * m_strafe;
        Vector3 way = distance > PreferredRange * 1.4f ? Vector3.Zero
            : distance < PreferredRange * 0.6f ? -flat + side * 0.5f
            : side + flat * 0.2f;
        return way == Vector3.Zero ? routeVelocity : Vector3.Normalize(way) * maxSpeed * 0.8f;
    }

    /// <summary>
    /// The last steps to a spot off the waypoints (a pickup, a flag): straight at it once it is near and in sight,
    /// slowing on the way in, so the bot comes to stand on it. Null while the route still has a way to go
    /// (<paramref name="routeNearlyDone"/> false) and the spot is not near.
    /// </summary>
    public Vector3? CloseIn(Vector3 position, Vector3 goal, bool routeNearlyDone)
    {
        Vector3 offset = goal - position;
        var flat = new Vector3(offset.X, 0f, offset.Z);
        float distance = flat.Length();
        if (distance < 0.05f || MathF.Abs(offset.Y) > 1.5f || (!routeNearlyDone && distance > 6f)
            || !geometry.HasLineOfSight(position + Vector3.UnitY, goal + Vector3.UnitY))
        {
            return null;
        }

        return flat / distance * MathF.Min(maxSpeed, 1f + distance * 2f);
    }

    /// <summary>No floor, or only a kill zone, a little way along <paramref name="motion"/> (farther the faster).</summary>
    public bool WouldFall(Vector3 position, Vector3 motion)
    {
        var flat = new Vector3(motion.X, 0f, motion.Z);
        if (flat.LengthSquared() < 0.04f)
        {
            return false;
        }

        float lookAhead = Math.Clamp(flat.Length() * 0.25f, 0.9f, 2.2f);
        Vector3 ahead = position + Vector3.Normalize(flat) * lookAhead + Vector3.UnitY * 0.5f;
        return !geometry.TryFindGround(ahead, 3.5f, out RayHit ground) || KillZone.AnyContains(killZones, ground.Point);
    }

    /// <summary>
    /// The stick for a view of <paramref name="yaw"/> that turns the current velocity into <paramref name="desired"/>:
    /// pushing against the drift as well as along the way, so the bot holds narrow bridges; released when it should
    /// stand on the ground.
    /// </summary>
    public static Vector2? StickFor(Vector3 desired, Vector3 flatVelocity, bool grounded, float yaw)
    {
        if (grounded && desired.LengthSquared() < 0.01f && flatVelocity.LengthSquared() < 4f)
        {
            return null;
        }

        Vector3 change = desired - flatVelocity;
        float length = change.Length();
        return length < 0.05f ? null : BotSteering.StickToward(change, yaw) * MathF.Min(1f, length / 1.5f);
    }
}
