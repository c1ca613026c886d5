using System.Numerics;
using Drevik.Data.Arenas;
using Drevik.Data.Arenas.Geometry;
using Drevik.Data.Arenas.Navigation;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;

namespace Drevik.Server.Bots;

/// <summary>
/// What a fighting bot lacks: a health pack when hurt, a weapon or ammunition when poorly armed, cover from the enemy
/// it last saw when badly hurt with no pack near.
/// </summary>
/// <param name="graph">The arena's waypoints, to walk to pickups and hide at.</param>
/// <param name="geometry">The arena's walls, which hide.</param>
/// <param name="senses">Where and when the bot last saw an enemy, to hide from it.</param>
/// <param name="weaponSlots">How many weapons the bot can hold (the tuning's slots).</param>
public sealed class BotNeeds(WaypointGraph graph, ArenaGeometry geometry, BotSenses senses, int weaponSlots)
{
    /// <summary>Below this health a bot goes for a health pack.</summary>
    public const float HurtHealth = 55f;

    /// <summary>Below this health, with no pack near and an enemy about, it hides.</summary>
    public const float CoverHealth = 35f;

    /// <summary>How far a bot goes out of its way for a pickup.</summary>
    private const float PickupReach = 45f;

    /// <summary>How far a bot with a part to play in capture-the-flag goes out of its way for a pickup.</summary>
    private const float ReachOnDuty = 15f;

    /// <summary>Standing this close to a pickup (across the floor), it takes it.</summary>
    private const float TakeDistance = 1.2f;

    /// <summary>The pickup already gone for counts this much nearer, so two about as far do not swap at every step.</summary>
    private const float Loyalty = 0.7f;

    private const float CoverSearch = 25f;

    /// <summary>A fighting bot has its hook, so its walks may take hook links.</summary>
    private const LinkKind Ways = BotRoute.Moves | LinkKind.Hook;

    private static readonly NanoTime s_coverHold = NanoTime.Seconds(3);

    /// <summary>How long a badly hurt bot keeps hiding from an enemy it no longer sees.</summary>
    private static readonly NanoTime s_coverMemory = NanoTime.Seconds(8);

    private readonly Dictionary<(int Start, Vector3 Spot), float> m_walks = [];
    private int m_cover = -1;
    private NanoTime m_coverUntil;

    /// <summary>
    /// What the bot at <paramref name="position"/> in <paramref name="state"/> needs now, or null. Only pickups near by
    /// count while it has a part to play in capture-the-flag, and it does not hide while running for a flag.
    /// <paramref name="goingFor"/> is the errand it already follows.
    /// </summary>
    public BotNeed? Of(NanoTime now, Vector3 position, BotState state, Vector3? goingFor)
    {
        float reach = state.Objective is null ? PickupReach : ReachOnDuty;
        if (state.Health < HurtHealth && Nearest(position, state, reach, goingFor, forHealth: true) is { } health)
        {
            return Take(position, health);
        }

        if (!BotErrand.OnTheRun(state.Objective) && state.Health < CoverHealth && senses.SawEnemyWithin(now, s_coverMemory)
            && Cover(now, position) is { } hide)
        {
            return new BotNeed(hide, null, true);
        }

        if (Nearest(position, state, reach, goingFor, forHealth: false) is { } supply)
        {
            return Take(position, supply);
        }

        return null;
    }

    /// <summary>After a respawn: the hiding place is chosen afresh.</summary>
    public void Forget() => m_cover = -1;

    /// <summary>A weapon it lacks while a slot is free, or ammunition for a held weapon running low.</summary>
    private static bool Useful(CollectableRow row, BotState state, int weaponSlots)
    {
        if (row.Type != CollectableRow.CollectableType.Ammo || row.Weapon is not { } weapon)
        {
            return false;
        }

        for (int i = 0; i < state.Weapons.Count; i++)
        {
            (WeaponRow held, int ammo) = state.Weapons[i];
            if (held.ID == weapon.ID)
            {
                return ammo < row.CountLimit / 3;
            }
        }

        return state.Weapons.Count < weaponSlots;
    }

    private static BotNeed Take(Vector3 position, BotPickup pickup)
    {
        Vector3 offset = pickup.Position - position;
        bool there = new Vector2(offset.X, offset.Z).Length() < TakeDistance && MathF.Abs(offset.Y) < 1.5f;
        return new BotNeed(pickup.Position, there ? pickup.ID : null, false);
    }

    /// <summary>
    /// The nearest wanted pickup within <paramref name="reach"/>, the one gone for counting nearer: a health pack that
    /// would heal, or else a useful supply. Indexed loops and no predicate: this runs for every bot at every step.
    /// </summary>
    private BotPickup? Nearest(Vector3 position, BotState state, float reach, Vector3? goingFor, bool forHealth)
    {
        BotPickup? best = null;
        float bestDistance = reach;
        for (int i = 0; i < state.Pickups.Count; i++)
        {
            BotPickup pickup = state.Pickups[i];
            float distance = Vector3.Distance(position, pickup.Position) * (pickup.Position == goingFor ? Loyalty : 1f);
            bool wanted = forHealth
                ? pickup.Row.Type == CollectableRow.CollectableType.HP && state.Health < pickup.Row.CountLimit
                : Useful(pickup.Row, state, weaponSlots);
            if (distance < bestDistance && wanted)
            {
                (best, bestDistance) = (pickup, distance);
            }
        }

        // Near as the crow flies may be far round by the floors: the walk decides, or the bot would turn for it
        // whenever it passed near and back when the way there led off.
        return best is { } near && Walk(position, near) * (near.Position == goingFor ? Loyalty : 1f) < reach ? best : null;
    }

    /// <summary>
    /// How far the bot walks to <paramref name="pickup"/> along the waypoints, from the waypoint it would start at
    /// (remembered per start and spot: the arena does not change).
    /// </summary>
    private float Walk(Vector3 position, BotPickup pickup)
    {
        int start = graph.Nearest(position);
        if (!m_walks.TryGetValue((start, pickup.Position), out float along))
        {
            int end = graph.Nearest(pickup.Position);
            along = start < 0 || end < 0 ? float.PositiveInfinity
                : graph.FindPath(start, end, Ways) is { } path ? Length(path) + Vector3.Distance(graph.Waypoints[end].Position, pickup.Position)
                : float.PositiveInfinity;
            m_walks[(start, pickup.Position)] = along;
        }

        return start < 0 ? along : Vector3.Distance(position, graph.Waypoints[start].Position) + along;
    }

    private float Length(NavPath path)
    {
        float length = 0f;
        for (int i = 1; i < path.Waypoints.Count; i++)
        {
            length += Vector3.Distance(graph.Waypoints[path.Waypoints[i - 1]].Position, graph.Waypoints[path.Waypoints[i]].Position);
        }

        return length;
    }

    /// <summary>The nearest waypoint within reach that the last seen enemy cannot see, kept a while once chosen.</summary>
    private Vector3? Cover(NanoTime now, Vector3 position)
    {
        Vector3 eye = Vector3.UnitY * CharacterBody.EyeHeight;
        if (m_cover >= 0 && now < m_coverUntil)
        {
            return graph.Waypoints[m_cover].Position;
        }

        m_cover = -1;
        float best = CoverSearch;
        for (int i = 0; i < graph.Waypoints.Count; i++)
        {
            Vector3 spot = graph.Waypoints[i].Position;
            float distance = Vector3.Distance(position, spot);
            if (distance < best && !geometry.HasLineOfSight(senses.LastSeen + eye, spot + eye))
            {
                (m_cover, best) = (i, distance);
            }
        }

        m_coverUntil = now + s_coverHold;
        return m_cover >= 0 ? graph.Waypoints[m_cover].Position : null;
    }
}
