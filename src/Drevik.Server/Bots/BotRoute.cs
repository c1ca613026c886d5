using System.Numerics;
using Drevik.Data.Arenas;
using Drevik.Data.Arenas.Geometry;
using Drevik.Data.Arenas.Navigation;
using Drevik.Gameplay;
using Drevik.Net;

namespace Drevik.Server.Bots;

/// <summary>
/// A bot's way over the arena's waypoint graph: planned to the waypoint nearest a goal (or to a far one at random when
/// it has none), followed step by step with the velocity to hold, jumping where a link says so, and planned again
/// when the bot makes no progress.
/// </summary>
/// <param name="graph">The arena's waypoints and links.</param>
/// <param name="geometry">The arena, to start from a waypoint in sight.</param>
/// <param name="random">The bot's own seeded randomness, shared with its other parts so a seed replays its choices.</param>
/// <param name="maxSpeed">The top speed its body runs at.</param>
/// <param name="jumpSpeed">The rise its body jumps with.</param>
public sealed class BotRoute(WaypointGraph graph, ArenaGeometry geometry, Random random, float maxSpeed, float jumpSpeed)
{
    /// <summary>Links a bot can follow without a hook.</summary>
    public const LinkKind Moves = LinkKind.Walk | LinkKind.Jump | LinkKind.Drop | LinkKind.JumpPad;

    private const float ArriveDistance = 1.1f;

    /// <summary>Rising faster than a jump this near a pad's waypoint, the bot was thrown by that pad.</summary>
    private const float PadLaunchReach = 3f;

    /// <summary>How far from the bot the start waypoint may lie, in its sight.</summary>
    private const float StartReach = 25f;

    private static readonly NanoTime s_stuckAfter = NanoTime.Seconds(1.5);
    private static readonly NanoTime s_repathAfter = NanoTime.Seconds(3);

    private static readonly FartherFirst s_fartherFirst = new();

    private readonly PathSearch m_search = new();
    private readonly List<(int Index, float Distance)> m_far = [];
    private NavPath? m_path;
    private int m_step;
    private NanoTime m_progressAt;
    private float m_bestDistance = float.MaxValue;

    /// <summary>The kinds of link routes are planned over: <see cref="Moves"/>, and hooks for a bot that has one.</summary>
    public LinkKind Allowed { get; set; } = Moves;

    /// <summary>The waypoint the bot runs to next, or -1.</summary>
    public int NextWaypoint => HasWay ? m_path!.Waypoints[m_step] : -1;

    /// <summary>A route with waypoints still to reach.</summary>
    public bool HasWay => m_path is { } path && m_step < path.Waypoints.Count;

    /// <summary>No route, or only its last waypoint left.</summary>
    public bool NearlyDone => m_path is not { } path || m_step >= path.Waypoints.Count - 1;

    /// <summary>How many waypoints of the route are behind; a hook shot remembers the step it was shot for.</summary>
    public int Step => m_step;

    /// <summary>The link the route takes to its next waypoint, if it is a hook link.</summary>
    public GraphEdge? HookLinkAhead =>
        m_path is { } path && m_step > 0 && m_step < path.Waypoints.Count && path.Edges[m_step - 1].Kind == LinkKind.Hook
            ? path.Edges[m_step - 1]
            : null;

    /// <summary>Drops the route, so the next step plans a new one.</summary>
    public void Forget() => m_path = null;

    /// <summary>
    /// A route from the nearest waypoint in sight (or the nearest at all) to the reachable one nearest
    /// <paramref name="goal"/>, or to one of the farther half at random, so roaming crosses the arena.
    /// </summary>
    public void Plan(NanoTime now, Vector3 position, Vector3? goal)
    {
        m_progressAt = now;
        m_bestDistance = float.MaxValue;
        m_path = null;
        m_step = 0;
        int start = graph.Nearest(position, geometry, 1f, StartReach, m_search);
        if (start < 0)
        {
            start = graph.Nearest(position);
        }

        if (start < 0)
        {
            return;
        }

        bool[] reachable = graph.ReachableFrom(start, Allowed, m_search);
        int end = goal is { } at ? NearestReachable(at, reachable) : FarWaypoint(position, reachable);
        if (end < 0 || end == start)
        {
            m_path = m_search.Only(start);
            return;
        }

        m_path = graph.FindPath(start, end, Allowed, m_search) ? m_search.Path : null;
    }

    /// <summary>
    /// The velocity to hold this step along the route, whether to jump, and whether the link ahead means to
    /// leave the floor (a jump, a drop, a pad), so a fall guard lets it. Stuck a while, the bot jumps; stuck
    /// longer, the route is dropped.
    /// </summary>
    public (Vector3 Desired, bool Jump, bool LeavesFloor) Follow(NanoTime now, Vector3 position, Vector3 velocity, bool grounded)
    {
        if (m_path is not { } path || m_step >= path.Waypoints.Count)
        {
            return (Vector3.Zero, false, false);
        }

        Vector3 next = graph.Waypoints[path.Waypoints[m_step]].Position;
        Vector3 offset = next - position;
        var flat = new Vector3(offset.X, 0f, offset.Z);
        float distance = flat.Length();
        if ((distance < ArriveDistance && MathF.Abs(offset.Y) < 1.8f && grounded) || LaunchedFrom(path, distance, velocity, grounded))
        {
            m_step++;
            m_progressAt = now;
            m_bestDistance = float.MaxValue;
            return Follow(now, position, velocity, grounded);
        }

        if (distance < m_bestDistance - 0.3f)
        {
            m_bestDistance = distance;
            m_progressAt = now;
        }

        if (now - m_progressAt > s_repathAfter)
        {
            m_path = null;
        }

        bool stuck = now - m_progressAt > s_stuckAfter;
        LinkKind kind = m_step > 0 ? path.Edges[m_step - 1].Kind : LinkKind.Walk;
        bool leavesFloor = kind is LinkKind.Jump or LinkKind.Drop or LinkKind.JumpPad;
        Vector3 direction = distance > 1e-3f ? flat / distance : Vector3.Zero;
        if (!grounded)
        {
            // In the air: aim the rest of the flight at the waypoint, so jumps land on small tops.
            float flight = FlightTime(position.Y - next.Y, velocity.Y);
            return (direction * MathF.Min(maxSpeed, distance / MathF.Max(flight, 0.15f)), false, leavesFloor);
        }

        if (kind == LinkKind.Jump)
        {
            float needed = distance / MathF.Max(FlightTime(-offset.Y, jumpSpeed), 0.15f);
            return (direction * MathF.Min(maxSpeed, needed), true, true);
        }

        return (direction * ApproachSpeed(path, distance), stuck, leavesFloor);
    }

    /// <summary>Seconds until a body <paramref name="height"/> above a floor and rising at <paramref name="rise"/> comes down to it.</summary>
    private static float FlightTime(float height, float rise)
    {
        float discriminant = rise * rise + 2f * ArenaPhysics.Gravity * height;
        return discriminant < 0f ? rise / ArenaPhysics.Gravity : (rise + MathF.Sqrt(discriminant)) / ArenaPhysics.Gravity;
    }

    private int NearestReachable(Vector3 position, bool[] reachable)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < reachable.Length; i++)
        {
            float distance = Vector3.DistanceSquared(position, graph.Waypoints[i].Position);
            if (reachable[i] && distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }

        return best;
    }

    private int FarWaypoint(Vector3 position, bool[] reachable)
    {
        m_far.Clear();
        for (int i = 0; i < reachable.Length; i++)
        {
            if (reachable[i])
            {
                m_far.Add((i, Vector3.DistanceSquared(position, graph.Waypoints[i].Position)));
            }
        }

        m_far.Sort(s_fartherFirst);
        return m_far.Count == 0 ? -1 : m_far[random.Next((m_far.Count + 1) / 2)].Index;
    }

    /// <summary>
    /// The pad the route leads onto has thrown the bot: it never stands on the pad, so the pad counts as reached and
    /// the flight is steered toward where the pad leads instead of back onto the pad.
    /// </summary>
    private bool LaunchedFrom(NavPath path, float distance, Vector3 velocity, bool grounded) =>
        !grounded && m_step < path.Edges.Count && path.Edges[m_step].Kind == LinkKind.JumpPad
            && velocity.Y > jumpSpeed && distance < PadLaunchReach;

    /// <summary>Full speed, slowing toward a waypoint where the route turns sharply or jumps next.</summary>
    private float ApproachSpeed(NavPath path, float distance)
    {
        if (m_step + 1 >= path.Waypoints.Count)
        {
            return maxSpeed;
        }

        Vector3 here = graph.Waypoints[path.Waypoints[m_step]].Position;
        Vector3 after = graph.Waypoints[path.Waypoints[m_step + 1]].Position;
        Vector3 before = m_step > 0 ? graph.Waypoints[path.Waypoints[m_step - 1]].Position : here;
        Vector3 inbound = Flat(here - before);
        Vector3 outbound = Flat(after - here);
        bool sharp = inbound != Vector3.Zero && outbound != Vector3.Zero && Vector3.Dot(inbound, outbound) < 0.7f;
        return sharp || path.Edges[m_step].Kind == LinkKind.Jump ? MathF.Min(maxSpeed, 2.5f + distance * 1.5f) : maxSpeed;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.LengthSquared() < 1e-6f ? Vector3.Zero : Vector3.Normalize(flat);
    }

    /// <summary>Farther first; of equals, the earlier waypoint, as a stable sort would leave them.</summary>
    private sealed class FartherFirst : IComparer<(int Index, float Distance)>
    {
        public int Compare((int Index, float Distance) x, (int Index, float Distance) y) =>
            x.Distance != y.Distance ? y.Distance.CompareTo(x.Distance) : x.Index.CompareTo(y.Index);
    }
}
