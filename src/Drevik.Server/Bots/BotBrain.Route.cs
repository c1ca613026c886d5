using System.Numerics;
using Drevik.Data.Arenas;
using Drevik.Data.Arenas.Navigation;
using Drevik.Net;

namespace Drevik.Server.Bots;

public sealed partial class BotBrain
{
    /// <summary>A route from the nearest waypoint to the one nearest <paramref name="goal"/>, or to a far one at random.</summary>
    private void PlanRoute(Vector3 position, Vector3? goal)
    {
        m_path = null;
        m_step = 0;
        int start = m_graph.Nearest(position, m_geometry, 1f, 25f);
        if (start < 0)
        {
            start = m_graph.Nearest(position);
        }

        if (start < 0)
        {
            return;
        }

        bool[] reachable = m_graph.ReachableFrom(start, m_moves);
        int end = goal is { } at ? NearestReachable(at, reachable) : FarWaypoint(position, reachable);
        if (end < 0 || end == start)
        {
            m_path = new NavPath([start], [], 0f);
            return;
        }

        m_path = m_graph.FindPath(start, end, m_moves);
    }

    private int NearestReachable(Vector3 position, bool[] reachable)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < reachable.Length; i++)
        {
            float distance = Vector3.DistanceSquared(position, m_graph.Waypoints[i].Position);
            if (reachable[i] && distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>A reachable waypoint chosen at random among the farther half, so roaming crosses the arena.</summary>
    private int FarWaypoint(Vector3 position, bool[] reachable)
    {
        int[] candidates = Enumerable.Range(0, reachable.Length).Where(i => reachable[i])
            .OrderByDescending(i => Vector3.DistanceSquared(position, m_graph.Waypoints[i].Position)).ToArray();
        return candidates.Length == 0 ? -1 : candidates[m_random.Next((candidates.Length + 1) / 2)];
    }

    /// <summary>
    /// The velocity to hold this step along the route, whether to jump, and whether the link ahead means to
    /// leave the floor (a jump, a drop, a pad), so the fall guard lets it.
    /// </summary>
    private (Vector3 Desired, bool Jump, bool LeavesFloor) FollowRoute(NanoTime now, Vector3 position, Vector3 velocity, bool grounded)
    {
        if (m_path is not { } path || m_step >= path.Waypoints.Count)
        {
            return (Vector3.Zero, false, false);
        }

        Vector3 next = m_graph.Waypoints[path.Waypoints[m_step]].Position;
        Vector3 offset = next - position;
        var flat = new Vector3(offset.X, 0f, offset.Z);
        float distance = flat.Length();
        if ((distance < ArriveDistance && MathF.Abs(offset.Y) < 1.8f && grounded) || LaunchedFrom(path, distance, velocity, grounded))
        {
            m_step++;
            m_progressAt = now;
            m_bestDistance = float.MaxValue;
            return FollowRoute(now, position, velocity, grounded);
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
            return (direction * MathF.Min(m_maxSpeed, distance / MathF.Max(flight, 0.15f)), false, leavesFloor);
        }

        if (kind == LinkKind.Jump)
        {
            float needed = distance / MathF.Max(FlightTime(-offset.Y, m_jumpSpeed), 0.15f);
            return (direction * MathF.Min(m_maxSpeed, needed), true, true);
        }

        return (direction * ApproachSpeed(path, distance), stuck, leavesFloor);
    }

    /// <summary>
    /// The pad the route leads onto has thrown the bot: it never stands on the pad, so the pad counts as reached and
    /// the flight is steered toward where the pad leads instead of back onto the pad.
    /// </summary>
    private bool LaunchedFrom(NavPath path, float distance, Vector3 velocity, bool grounded) =>
        !grounded && m_step < path.Edges.Count && path.Edges[m_step].Kind == LinkKind.JumpPad
            && velocity.Y > m_jumpSpeed && distance < PadLaunchReach;

    /// <summary>Full speed, slowing toward a waypoint where the route turns sharply or jumps next.</summary>
    private float ApproachSpeed(NavPath path, float distance)
    {
        if (m_step + 1 >= path.Waypoints.Count)
        {
            return m_maxSpeed;
        }

        Vector3 here = m_graph.Waypoints[path.Waypoints[m_step]].Position;
        Vector3 after = m_graph.Waypoints[path.Waypoints[m_step + 1]].Position;
        Vector3 before = m_step > 0 ? m_graph.Waypoints[path.Waypoints[m_step - 1]].Position : here;
        Vector3 inbound = Flat(here - before);
        Vector3 outbound = Flat(after - here);
        bool sharp = inbound != Vector3.Zero && outbound != Vector3.Zero && Vector3.Dot(inbound, outbound) < 0.7f;
        return sharp || path.Edges[m_step].Kind == LinkKind.Jump ? MathF.Min(m_maxSpeed, 2.5f + distance * 1.5f) : m_maxSpeed;
    }

    /// <summary>Seconds until a body <paramref name="height"/> above a floor and rising at <paramref name="rise"/> comes down to it.</summary>
    private static float FlightTime(float height, float rise)
    {
        const float gravity = 9.81f;
        float discriminant = rise * rise + 2f * gravity * height;
        return discriminant < 0f ? rise / gravity : (rise + MathF.Sqrt(discriminant)) / gravity;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.LengthSquared() < 1e-6f ? Vector3.Zero : Vector3.Normalize(flat);
    }
}
