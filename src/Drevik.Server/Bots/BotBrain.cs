using System.Numerics;
using Drevik.Data.Arenas;
using Drevik.Data.Arenas.Geometry;
using Drevik.Data.Arenas.Navigation;
using Drevik.Net;

namespace Drevik.Server.Bots;

/// <summary>
/// Decides a bot's controls each step: picks a target among the enemies it can see, runs the arena's waypoint
/// graph toward it (or roams to far waypoints when it sees nobody), jumps where a link says so, keeps off
/// edges that would drop it into the void, and unsticks itself.
/// </summary>
public sealed partial class BotBrain
{
    /// <summary>Links a bot can follow without a hook.</summary>
    public const LinkKind Moves = LinkKind.Walk | LinkKind.Jump | LinkKind.Drop | LinkKind.JumpPad;

    public const float EyeHeight = 1.6f;
    public const float SightRange = 45f;

    private const float ArriveDistance = 1.1f;
    private const float PreferredRange = 11f;
    private static readonly NanoTime s_lookAround = NanoTime.Seconds(0.25);
    private static readonly NanoTime s_memory = NanoTime.Seconds(3);
    private static readonly NanoTime s_stuckAfter = NanoTime.Seconds(1.5);
    private static readonly NanoTime s_repathAfter = NanoTime.Seconds(3);

    private readonly Arena m_arena;
    private readonly WaypointGraph m_graph;
    private readonly ArenaGeometry m_geometry;
    private readonly Random m_random;
    private readonly int m_team;
    private readonly bool m_everyoneIsEnemy;
    private NavPath? m_path;
    private int m_step;
    private NanoTime m_nextLook;
    private NanoTime m_seenAt;
    private Vector3 m_lastSeen;
    private NanoTime m_progressAt;
    private float m_bestDistance = float.MaxValue;
    private NanoTime m_strafeFlip;
    private float m_strafe = 1f;
    private float m_yaw;

    /// <summary>A brain for the bot <paramref name="userID"/> of <paramref name="team"/>; free for all when
    /// <paramref name="everyoneIsEnemy"/>. <paramref name="seed"/> makes its choices repeatable.</summary>
    public BotBrain(Arena arena, int userID, int team, bool everyoneIsEnemy, int seed)
    {
        m_arena = arena;
        m_graph = arena.Navigation;
        m_geometry = arena.Geometry;
        UserID = userID;
        m_team = team;
        m_everyoneIsEnemy = everyoneIsEnemy;
        m_random = new Random(seed);
    }

    public int UserID { get; }

    /// <summary>The character this bot is after, or null.</summary>
    public int? Target { get; private set; }

    /// <summary>The waypoint the bot runs to next, or -1.</summary>
    public int NextWaypoint => m_path is { } path && m_step < path.Waypoints.Count ? path.Waypoints[m_step] : -1;

    /// <summary>Forgets the route and the target: after a respawn.</summary>
    public void Reset(float yaw)
    {
        m_path = null;
        Target = null;
        m_seenAt = default;
        m_yaw = yaw;
    }

    /// <summary>This step's controls for a body at <paramref name="position"/> moving at <paramref name="velocity"/>.</summary>
    public BotInput Decide(NanoTime now, Vector3 position, Vector3 velocity, bool grounded, IReadOnlyList<BotSight> others)
    {
        Vector3 eye = position + Vector3.UnitY * EyeHeight;
        if (now >= m_nextLook)
        {
            m_nextLook = now + s_lookAround;
            LookAround(now, eye, others);
        }

        BotSight? target = Target is { } id ? others.FirstOrDefault(o => o.UserID == id) : null;
        Vector3 goal = target is { } seen ? seen.Position : m_lastSeen;
        bool chasing = target is not null || now - m_seenAt < s_memory;
        if (m_path is null || m_step >= m_path.Waypoints.Count)
        {
            PlanRoute(position, chasing ? goal : null);
            m_progressAt = now;
            m_bestDistance = float.MaxValue;
        }

        (Vector3 heading, bool jump) = FollowRoute(now, position, grounded);
        if (target is { } visible)
        {
            Vector3 toTarget = visible.Position - position;
            float distance = new Vector2(toTarget.X, toTarget.Z).Length();
            heading = Engage(now, toTarget, distance, heading);
            m_yaw = BotSteering.YawOf(toTarget);
        }
        else if (new Vector2(heading.X, heading.Z).LengthSquared() > 0.01f)
        {
            m_yaw = TurnToward(m_yaw, BotSteering.YawOf(heading), 12f);
        }

        if (grounded && !jump && WouldFall(position, heading))
        {
            // Brake instead of running off a ledge the route does not mean to leave.
            heading = -new Vector3(velocity.X, 0f, velocity.Z);
            m_path = null;
        }

        float pitch = target is { } aim ? BotSteering.PitchOf(aim.Position - position) : 0f;
        Vector2 stick = BotSteering.StickToward(heading, m_yaw);
        return new BotInput(stick == Vector2.Zero ? null : stick, jump, m_yaw, pitch);
    }

    private void LookAround(NanoTime now, Vector3 eye, IReadOnlyList<BotSight> others)
    {
        BotSight? best = null;
        float bestDistance = SightRange;
        foreach (BotSight other in others)
        {
            if (other.UserID == UserID || (!m_everyoneIsEnemy && other.Team == m_team))
            {
                continue;
            }

            float distance = Vector3.Distance(eye, other.Position);
            // The one already chased stays the target while it is in sight, so the bot does not flicker.
            float preference = other.UserID == Target ? distance * 0.7f : distance;
            if (preference < bestDistance && m_geometry.HasLineOfSight(eye, other.Position + Vector3.UnitY * EyeHeight))
            {
                best = other;
                bestDistance = preference;
            }
        }

        if (best is { } seen)
        {
            if (Target != seen.UserID)
            {
                m_path = null;
            }

            Target = seen.UserID;
            m_seenAt = now;
            m_lastSeen = seen.Position;
        }
        else
        {
            Target = null;
        }
    }

    /// <summary>Keeps a fighting distance and strafes, while still following the route's jumps and drops.</summary>
    private Vector3 Engage(NanoTime now, Vector3 toTarget, float distance, Vector3 routeHeading)
    {
        if (now >= m_strafeFlip)
        {
            m_strafe = m_random.Next(2) == 0 ? -1f : 1f;
            m_strafeFlip = now + NanoTime.Seconds(0.8 + m_random.NextDouble() * 1.2);
        }

        var flat = Vector3.Normalize(new Vector3(toTarget.X, 0f, toTarget.Z) + new Vector3(1e-4f, 0f, 0f));
        var side = new Vector3(-flat.Z, 0f, flat.X) * m_strafe;
        return distance > PreferredRange * 1.4f ? routeHeading
            : distance < PreferredRange * 0.6f ? -flat + side * 0.5f
            : side + flat * 0.2f;
    }

    private bool WouldFall(Vector3 position, Vector3 heading)
    {
        var flat = new Vector3(heading.X, 0f, heading.Z);
        if (flat.LengthSquared() < 1e-4f)
        {
            return false;
        }

        Vector3 ahead = position + Vector3.Normalize(flat) * 1.3f + Vector3.UnitY * 0.5f;
        return !m_geometry.TryFindGround(ahead, 3.5f, out RayHit ground)
            || m_arena.KillZones.Any(zone => zone.Contains(ground.Point));
    }

    private static float TurnToward(float from, float to, float maxStep)
    {
        float delta = ((to - from) % 360f + 540f) % 360f - 180f;
        float turned = from + Math.Clamp(delta, -maxStep, maxStep);
        return turned < 0f ? turned + 360f : turned % 360f;
    }
}
