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

    /// <summary>Rising faster than a jump this near a pad's waypoint, the bot was thrown by that pad.</summary>
    private const float PadLaunchReach = 3f;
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
    private readonly float m_maxSpeed;
    private readonly float m_jumpSpeed;
    private LinkKind m_moves = Moves;
    private NanoTime m_lastDecide;
    private Vector3? m_goal;

    /// <summary>A brain for the bot <paramref name="userID"/> of <paramref name="team"/>; free for all when
    /// <paramref name="everyoneIsEnemy"/>. <paramref name="seed"/> makes its choices repeatable;
    /// <paramref name="maxSpeed"/> and <paramref name="jumpSpeed"/> are the tuning its body runs and jumps with.</summary>
    public BotBrain(Arena arena, int userID, int team, bool everyoneIsEnemy, int seed, float maxSpeed = 9f, float jumpSpeed = 6.8f)
    {
        m_maxSpeed = maxSpeed;
        m_jumpSpeed = jumpSpeed;
        m_arena = arena;
        m_graph = arena.Navigation;
        m_geometry = arena.Geometry;
        UserID = userID;
        m_team = team;
        m_everyoneIsEnemy = everyoneIsEnemy;
        m_random = new Random(seed);
    }

    public int UserID { get; }

    /// <summary>How many weapons the bot can hold (the tuning's slots).</summary>
    public int WeaponSlots { get; init; } = 3;

    /// <summary>The hook's reach (the tuning's maximum distance).</summary>
    public float HookReach { get; init; } = 48f;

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
        m_reactingTo = null;
        m_hookedStep = -1;
        m_cover = -1;
        m_goal = null;
    }

    /// <summary>
    /// This step's controls for a body at <paramref name="position"/> moving at <paramref name="velocity"/>. With a
    /// <paramref name="state"/> the bot fights: it chooses a weapon for the distance, aims with its skill's reaction
    /// and error and fires, goes for pickups it needs, hides when badly hurt, and hooks across gaps and after enemies.
    /// </summary>
    public BotInput Decide(NanoTime now, Vector3 position, Vector3 velocity, bool grounded, IReadOnlyList<BotSight> others,
        BotState? state = null)
    {
        float seconds = m_lastDecide == default ? 0.02f : (float)Math.Clamp((now - m_lastDecide).AsSeconds, 0.0, 0.25);
        m_lastDecide = now;
        m_moves = state is null ? Moves : Moves | LinkKind.Hook;
        Vector3 eye = position + Vector3.UnitY * EyeHeight;
        if (now >= m_nextLook)
        {
            m_nextLook = now + s_lookAround;
            LookAround(now, eye, others, SightOf(state?.Objective));
        }

        BotSight? target = Target is { } id ? others.FirstOrDefault(o => o.UserID == id) : null;
        BotObjective? objective = state?.Objective;
        Need? need = state is null || PutsFirst(objective) ? null : Needs(now, position, state, WeaponSlots);
        Vector3? errand = need?.Goal ?? objective?.Goal;
        Vector3 goal = errand ?? (target is { } seen ? seen.Position : m_lastSeen);
        bool chasing = errand is not null || target is not null || now - m_seenAt < s_memory;
        float replan = need is null ? ObjectiveReplan : 1f;
        if (errand is { } wanted && (m_goal is not { } planned || Vector3.DistanceSquared(planned, wanted) > replan * replan))
        {
            // A new errand, or the one followed has moved off: a new route.
            m_path = null;
            m_goal = wanted;
        }
        else if (errand is null)
        {
            m_goal = null;
        }
        if (m_path is null || m_step >= m_path.Waypoints.Count)
        {
            PlanRoute(position, chasing ? goal : null);
            m_progressAt = now;
            m_bestDistance = float.MaxValue;
        }

        var flatVelocity = new Vector3(velocity.X, 0f, velocity.Z);
        (Vector3 desired, bool jump, bool leavesFloor) = FollowRoute(now, position, velocity, grounded);
        Vector3? hookAt = null;
        if (state is not null && HookLinkAhead is not null)
        {
            // A hook link carries the bot: it stands until the hook is out, then the reel pulls it across.
            hookAt = HookForRoute(now, state, grounded);
            desired = Vector3.Zero;
            leavesFloor = state.Hooked || hookAt is not null;
        }
        else if (need is { PickUp: not null } && grounded)
        {
            desired = Vector3.Zero;
        }
        else if (need is { Hiding: false } pickup && grounded && CloseIn(position, pickup.Goal) is { } approach)
        {
            desired = approach;
        }
        else if (need is null && objective is { Touch: true } touch && CloseIn(position, touch.Goal) is { } onto)
        {
            // Steered in the air too: the hop onto a dais has to carry the bot onto it.
            desired = onto;
            jump |= StepsUpOnto(position, touch.Goal);
        }
        else if (target is { } visible && grounded && !leavesFloor && need is not { Hiding: true }
            && MayEngage(objective))
        {
            Vector3 toTarget = visible.Position - position;
            float distance = new Vector2(toTarget.X, toTarget.Z).Length();
            desired = Engage(now, toTarget, distance, desired);
        }

        if (grounded && !leavesFloor && (WouldFall(position, flatVelocity) || WouldFall(position, desired)))
        {
            // Brake instead of running off a ledge the route does not mean to leave, then find another way.
            desired = Vector3.Zero;
            m_path = null;
        }

        (float yaw, float pitch, bool fire, int? weapon) = Face(now, seconds, position, eye, target, desired, state);
        if (target is { } chased && state is not null && hookAt is null && grounded && need is null)
        {
            hookAt = HookToChase(now, eye, chased, state, HookReach);
        }

        return new BotInput(StickFor(desired, flatVelocity, grounded), jump, yaw, pitch)
        {
            Weapon = weapon,
            Fire = fire,
            HookAt = hookAt,
            ReleaseHook = state is { Hooked: true } && target is { } near && HookLinkAhead is null
                && Vector3.Distance(near.Position, position) < ChaseHookNear && now - m_hookShotAt > NanoTime.Seconds(0.5),
            PickUp = need?.PickUp,
        };
    }

    /// <summary>
    /// The last steps to a pickup off the waypoints: straight at it once it is near and in sight, slowing on the way
    /// in, so the bot comes to stand on it.
    /// </summary>
    private Vector3? CloseIn(Vector3 position, Vector3 goal)
    {
        Vector3 offset = goal - position;
        var flat = new Vector3(offset.X, 0f, offset.Z);
        float distance = flat.Length();
        bool routeDone = m_path is not { } path || m_step >= path.Waypoints.Count - 1;
        if (distance < 0.05f || MathF.Abs(offset.Y) > 1.5f || (!routeDone && distance > 6f)
            || !m_geometry.HasLineOfSight(position + Vector3.UnitY, goal + Vector3.UnitY))
        {
            return null;
        }

        return flat / distance * MathF.Min(m_maxSpeed, 1f + distance * 2f);
    }

    /// <summary>
    /// Where the bot looks and whether it fires: armed and with an enemy in sight, it aims (see <see cref="AimAt"/>)
    /// with the weapon that suits the distance; unarmed it faces the enemy; otherwise it turns along its way.
    /// </summary>
    private (float Yaw, float Pitch, bool Fire, int? Weapon) Face(NanoTime now, float seconds, Vector3 position, Vector3 eye,
        BotSight? target, Vector3 desired, BotState? state)
    {
        if (target is { } enemy && state is not null)
        {
            int? choice = BotWeapons.Choose(state.Weapons, state.Selected, Vector3.Distance(eye, enemy.Position));
            if (choice is { } held && state.Weapons.FirstOrDefault(w => w.Weapon.ID == held) is { Weapon: { } weapon })
            {
                (float yaw, float pitch, bool fire) = AimAt(now, seconds, eye, enemy, weapon);
                return (yaw, pitch, fire && held == state.Selected, choice);
            }
        }

        if (target is null)
        {
            m_reactingTo = null;
        }

        m_yaw = target is { } aim ? BotSteering.YawOf(aim.Position - position)
            : desired.LengthSquared() > 0.25f ? TurnToward(m_yaw, BotSteering.YawOf(desired), 12f)
            : m_yaw;
        m_pitch = target is { } inSight ? BotSteering.PitchOf(inSight.Position - position) : 0f;
        return (m_yaw, m_pitch, false, state?.Selected);
    }

    /// <summary>
    /// The stick that turns the current velocity into the desired one: pushing against the drift as well as
    /// along the way, so the bot holds narrow bridges; released when it should stand on the ground.
    /// </summary>
    private Vector2? StickFor(Vector3 desired, Vector3 flatVelocity, bool grounded)
    {
        if (grounded && desired.LengthSquared() < 0.01f && flatVelocity.LengthSquared() < 4f)
        {
            return null;
        }

        Vector3 change = desired - flatVelocity;
        float length = change.Length();
        return length < 0.05f ? null : BotSteering.StickToward(change, m_yaw) * MathF.Min(1f, length / 1.5f);
    }

    private void LookAround(NanoTime now, Vector3 eye, IReadOnlyList<BotSight> others, float range)
    {
        BotSight? best = null;
        float bestDistance = range;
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

    /// <summary>Keeps a fighting distance and strafes; far off, it runs the route toward the target.</summary>
    private Vector3 Engage(NanoTime now, Vector3 toTarget, float distance, Vector3 routeVelocity)
    {
        if (now >= m_strafeFlip)
        {
            m_strafe = m_random.Next(2) == 0 ? -1f : 1f;
            m_strafeFlip = now + NanoTime.Seconds(0.8 + m_random.NextDouble() * 1.2);
        }

        var flat = Vector3.Normalize(new Vector3(toTarget.X, 0f, toTarget.Z) + new Vector3(1e-4f, 0f, 0f));
        var side = new Vector3(-flat.Z, 0f, flat.X) * m_strafe;
        Vector3 way = distance > PreferredRange * 1.4f ? Vector3.Zero
            : distance < PreferredRange * 0.6f ? -flat + side * 0.5f
            : side + flat * 0.2f;
        return way == Vector3.Zero ? routeVelocity : Vector3.Normalize(way) * m_maxSpeed * 0.8f;
    }

    /// <summary>No floor, or only a kill zone, a little way along <paramref name="motion"/> (farther the faster).</summary>
    private bool WouldFall(Vector3 position, Vector3 motion)
    {
        var flat = new Vector3(motion.X, 0f, motion.Z);
        if (flat.LengthSquared() < 0.04f)
        {
            return false;
        }

        float lookAhead = Math.Clamp(flat.Length() * 0.25f, 0.9f, 2.2f);
        Vector3 ahead = position + Vector3.Normalize(flat) * lookAhead + Vector3.UnitY * 0.5f;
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
