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

        bool[] reachable = m_graph.ReachableFrom(start, Moves);
        int end = goal is { } at ? NearestReachable(at, reachable) : FarWaypoint(position, reachable);
        if (end < 0 || end == start)
        {
            m_path = new NavPath([start], [], 0f);
            return;
        }

        m_path = m_graph.FindPath(start, end, Moves);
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

    /// <summary>Where to push this step along the route, and whether the link ahead wants a jump.</summary>
    private (Vector3 Heading, bool Jump) FollowRoute(NanoTime now, Vector3 position, bool grounded)
    {
        if (m_path is not { } path || m_step >= path.Waypoints.Count)
        {
            return (Vector3.Zero, false);
        }

        Vector3 next = m_graph.Waypoints[path.Waypoints[m_step]].Position;
        Vector3 offset = next - position;
        float flat = new Vector2(offset.X, offset.Z).Length();
        if (flat < ArriveDistance && MathF.Abs(offset.Y) < 1.8f)
        {
            m_step++;
            m_progressAt = now;
            m_bestDistance = float.MaxValue;
            return FollowRoute(now, position, grounded);
        }

        if (flat < m_bestDistance - 0.3f)
        {
            m_bestDistance = flat;
            m_progressAt = now;
        }

        bool stuck = now - m_progressAt > s_stuckAfter;
        if (now - m_progressAt > s_repathAfter)
        {
            m_path = null;
        }

        // The link into the next waypoint: a jump is taken from where the link starts.
        LinkKind kind = m_step > 0 ? path.Edges[m_step - 1].Kind : LinkKind.Walk;
        bool jump = grounded && (stuck || (kind == LinkKind.Jump && offset.Y > -1f));
        return (offset, jump);
    }
}
