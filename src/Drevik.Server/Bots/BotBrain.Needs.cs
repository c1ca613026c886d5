using System.Numerics;
using Drevik.Data.Arenas.Navigation;
using Drevik.Data.Rows;
using Drevik.Net;

namespace Drevik.Server.Bots;

public sealed partial class BotBrain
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

    private const float CoverSearch = 25f;
    private static readonly NanoTime s_coverHold = NanoTime.Seconds(3);

    /// <summary>How long a badly hurt bot keeps hiding from an enemy it no longer sees.</summary>
    private static readonly NanoTime s_coverMemory = NanoTime.Seconds(8);

    private readonly Dictionary<(int Start, Vector3 Spot), float> m_walks = [];
    private int m_cover = -1;
    private NanoTime m_coverUntil;

    /// <summary>What the bot is after besides the fight: a pickup it wants, or a hiding place while it is hurt.</summary>
    private readonly record struct Need(Vector3 Goal, int? PickUp, bool Hiding);

    /// <summary>
    /// A health pack when hurt; a weapon or ammunition when poorly armed (either only near by while it has a part to
    /// play in capture-the-flag); cover when badly hurt with none near, unless it is running for a flag.
    /// </summary>
    private Need? Needs(NanoTime now, Vector3 position, BotState state, int weaponSlots)
    {
        float reach = state.Objective is null ? PickupReach : ReachOnDuty;
        if (state.Health < HurtHealth && Nearest(position, state.Pickups, reach, row => row.Type == CollectableRow.CollectableType.HP
                && state.Health < row.CountLimit) is { } health)
        {
            return Take(position, health);
        }

        if (!OnTheRun(state.Objective) && state.Health < CoverHealth && m_seenAt != default && now - m_seenAt < s_coverMemory && Cover(now, position) is { } hide)
        {
            return new Need(hide, null, true);
        }

        if (Nearest(position, state.Pickups, reach, row => Useful(row, state, weaponSlots)) is { } supply)
        {
            return Take(position, supply);
        }

        return null;
    }

    /// <summary>A weapon it lacks while a slot is free, or ammunition for a held weapon running low.</summary>
    private static bool Useful(CollectableRow row, BotState state, int weaponSlots)
    {
        if (row.Type != CollectableRow.CollectableType.Ammo || row.Weapon is not { } weapon)
        {
            return false;
        }

        foreach ((WeaponRow held, int ammo) in state.Weapons)
        {
            if (held.ID == weapon.ID)
            {
                return ammo < row.CountLimit / 3;
            }
        }

        return state.Weapons.Count < weaponSlots;
    }

    private static Need Take(Vector3 position, BotPickup pickup)
    {
        Vector3 offset = pickup.Position - position;
        bool there = new Vector2(offset.X, offset.Z).Length() < TakeDistance && MathF.Abs(offset.Y) < 1.5f;
        return new Need(pickup.Position, there ? pickup.ID : null, false);
    }

    /// <summary>
    /// The nearest wanted pickup within <paramref name="reach"/>. The one already gone for counts a good deal nearer,
    /// so two at about the same distance do not swap places (and routes) at every step.
    /// </summary>
    private BotPickup? Nearest(Vector3 position, IReadOnlyList<BotPickup> pickups, float reach, Func<CollectableRow, bool> wanted)
    {
        BotPickup? best = null;
        float bestDistance = reach;
        foreach (BotPickup pickup in pickups)
        {
            float distance = Vector3.Distance(position, pickup.Position) * (pickup.Position == m_goal ? 0.7f : 1f);
            if (distance < bestDistance && wanted(pickup.Row))
            {
                (best, bestDistance) = (pickup, distance);
            }
        }

        // Near as the crow flies may be far round by the floors: the walk decides, or the bot would turn for it
        // whenever it passed near and back when the way there led off.
        return best is { } near && Walk(position, near) * (near.Position == m_goal ? 0.7f : 1f) < reach ? best : null;
    }

    /// <summary>
    /// How far the bot walks to <paramref name="pickup"/> along the waypoints, from the waypoint it would start at
    /// (remembered per start and spot: the arena does not change).
    /// </summary>
    private float Walk(Vector3 position, BotPickup pickup)
    {
        int start = m_graph.Nearest(position);
        if (!m_walks.TryGetValue((start, pickup.Position), out float along))
        {
            int end = m_graph.Nearest(pickup.Position);
            along = start < 0 || end < 0 ? float.PositiveInfinity
                : m_graph.FindPath(start, end, m_moves) is { } path ? Length(path) + Vector3.Distance(m_graph.Waypoints[end].Position, pickup.Position)
                : float.PositiveInfinity;
            m_walks[(start, pickup.Position)] = along;
        }

        return start < 0 ? along : Vector3.Distance(position, m_graph.Waypoints[start].Position) + along;
    }

    private float Length(NavPath path)
    {
        float length = 0f;
        for (int i = 1; i < path.Waypoints.Count; i++)
        {
            length += Vector3.Distance(m_graph.Waypoints[path.Waypoints[i - 1]].Position, m_graph.Waypoints[path.Waypoints[i]].Position);
        }

        return length;
    }

    /// <summary>The nearest waypoint within reach that the last seen enemy cannot see, kept a while once chosen.</summary>
    private Vector3? Cover(NanoTime now, Vector3 position)
    {
        Vector3 eye = Vector3.UnitY * EyeHeight;
        if (m_cover >= 0 && now < m_coverUntil)
        {
            return m_graph.Waypoints[m_cover].Position;
        }

        m_cover = -1;
        float best = CoverSearch;
        for (int i = 0; i < m_graph.Waypoints.Count; i++)
        {
            Vector3 spot = m_graph.Waypoints[i].Position;
            float distance = Vector3.Distance(position, spot);
            if (distance < best && !m_geometry.HasLineOfSight(m_lastSeen + eye, spot + eye))
            {
                (m_cover, best) = (i, distance);
            }
        }

        m_coverUntil = now + s_coverHold;
        return m_cover >= 0 ? m_graph.Waypoints[m_cover].Position : null;
    }
}
