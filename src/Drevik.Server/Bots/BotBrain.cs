using System.Numerics;
using Drevik.Data.Arenas;
using Drevik.Gameplay;
using Drevik.Net;

namespace Drevik.Server.Bots;

/// <summary>
/// Decides a bot's controls each step from its parts: its senses pick a target, its needs and its errand choose where
/// it goes, its route runs the arena's waypoints there (or roams), its footwork fights and keeps it off edges, its aim
/// looks and fires, and its hook use crosses gaps and chases.
/// </summary>
public sealed class BotBrain
{
    private readonly Arena m_arena;
    private readonly Random m_random;
    private readonly BotSenses m_senses;
    private readonly BotRoute m_route;
    private readonly BotFootwork m_footwork;
    private readonly BotErrand m_errand = new();
    private readonly BotAim m_aim;
    private readonly BotNeeds m_needs;
    private readonly BotHookUse m_hooks;
    private NanoTime m_lastDecide;

    /// <summary>A brain for the bot <paramref name="userID"/> of <paramref name="team"/>; free for all when
    /// <paramref name="everyoneIsEnemy"/>. <paramref name="seed"/> makes its choices repeatable;
    /// <paramref name="maxSpeed"/> and <paramref name="jumpSpeed"/> are the tuning its body runs and jumps with.</summary>
    public BotBrain(Arena arena, int userID, int team, bool everyoneIsEnemy, int seed, float maxSpeed = 9f, float jumpSpeed = 6.8f)
    {
        m_arena = arena;
        UserID = userID;
        // One randomness for all parts, drawn from in the order they act, so a seed replays the whole bot.
        m_random = new Random(seed);
        m_senses = new BotSenses(arena.Geometry, userID, team, everyoneIsEnemy);
        m_route = new BotRoute(arena.Navigation, arena.Geometry, m_random, maxSpeed, jumpSpeed);
        m_footwork = new BotFootwork(arena.Geometry, arena.KillZones, m_random, maxSpeed);
        m_aim = new BotAim(BotSkill.Regular, m_random);
        m_needs = new BotNeeds(arena.Navigation, arena.Geometry, m_senses, weaponSlots: 3);
        m_hooks = new BotHookUse(arena.Geometry, m_route, reach: 48f);
    }

    public int UserID { get; }

    // The tuning below is set after construction; the one part that reads each is made anew with it.

    /// <summary>How well this bot shoots.</summary>
    public BotSkill Skill
    {
        get => m_aim.Skill;
        init => m_aim = new BotAim(value, m_random);
    }

    /// <summary>How many weapons the bot can hold (the tuning's slots).</summary>
    public int WeaponSlots
    {
        init => m_needs = new BotNeeds(m_arena.Navigation, m_arena.Geometry, m_senses, value);
    }

    /// <summary>The hook's reach (the tuning's maximum distance).</summary>
    public float HookReach
    {
        init => m_hooks = new BotHookUse(m_arena.Geometry, m_route, value);
    }

    /// <summary>The character this bot is after, or null.</summary>
    public int? Target => m_senses.Target;

    /// <summary>The waypoint the bot runs to next, or -1.</summary>
    public int NextWaypoint => m_route.NextWaypoint;

    /// <summary>Forgets the route and the target: after a respawn.</summary>
    public void Reset(float yaw)
    {
        m_route.Forget();
        m_senses.Forget();
        m_aim.Reset(yaw);
        m_hooks.Reset();
        m_needs.Forget();
        m_errand.Forget();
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
        m_route.Allowed = state is null ? BotRoute.Moves : BotRoute.Moves | LinkKind.Hook;
        Vector3 eye = CharacterBody.Eye(position);
        BotObjective? objective = state?.Objective;
        if (m_senses.Look(now, eye, others, BotErrand.SightOf(objective)))
        {
            m_route.Forget();
        }

        BotSight? target = m_senses.TargetAmong(others);
        BotNeed? need = state is null || BotErrand.PutsFirst(objective) ? null : m_needs.Of(now, position, state, m_errand.Goal);
        Vector3? errand = need?.Goal ?? objective?.Goal;
        if (m_errand.Follow(errand, forNeed: need is not null))
        {
            m_route.Forget();
        }

        if (!m_route.HasWay)
        {
            bool chasing = errand is not null || target is not null || m_senses.Remembers(now);
            m_route.Plan(now, position, chasing ? errand ?? target?.Position ?? m_senses.LastSeen : null);
        }

        var flatVelocity = new Vector3(velocity.X, 0f, velocity.Z);
        (Vector3 desired, bool jump, bool leavesFloor) = m_route.Follow(now, position, velocity, grounded);
        Vector3? hookAt = null;
        if (state is not null && m_hooks.OnHookLink)
        {
            // A hook link carries the bot: it stands until the hook is out, then the reel pulls it across.
            hookAt = m_hooks.ForRoute(now, state, grounded);
            desired = Vector3.Zero;
            leavesFloor = state.Hooked || hookAt is not null;
        }
        else if (need is { PickUp: not null } && grounded)
        {
            desired = Vector3.Zero;
        }
        else if (need is { Hiding: false } pickup && grounded && m_footwork.CloseIn(position, pickup.Goal, m_route.NearlyDone) is { } approach)
        {
            desired = approach;
        }
        else if (need is null && objective is { Touch: true } touch && m_footwork.CloseIn(position, touch.Goal, m_route.NearlyDone) is { } onto)
        {
            // Steered in the air too: the hop onto a dais has to carry the bot onto it.
            desired = onto;
            jump |= BotErrand.StepsUpOnto(position, touch.Goal);
        }
        else if (target is { } visible && grounded && !leavesFloor && need is not { Hiding: true } && BotErrand.MayEngage(objective))
        {
            Vector3 toTarget = visible.Position - position;
            float distance = new Vector2(toTarget.X, toTarget.Z).Length();
            desired = m_footwork.Engage(now, toTarget, distance, desired);
        }

        if (grounded && !leavesFloor && (m_footwork.WouldFall(position, flatVelocity) || m_footwork.WouldFall(position, desired)))
        {
            // Brake instead of running off a ledge the route does not mean to leave, then find another way.
            desired = Vector3.Zero;
            m_route.Forget();
        }

        (float yaw, float pitch, bool fire, int? weapon) = m_aim.Face(now, seconds, position, eye, target, desired, state);
        if (target is { } chased && state is not null && hookAt is null && grounded && need is null)
        {
            hookAt = m_hooks.ToChase(now, eye, chased, state);
        }

        return new BotInput(BotFootwork.StickFor(desired, flatVelocity, grounded, m_aim.Yaw), jump, yaw, pitch)
        {
            Weapon = weapon,
            Fire = fire,
            HookAt = hookAt,
            ReleaseHook = m_hooks.LetsGo(now, position, target, state),
            PickUp = need?.PickUp,
        };
    }
}
