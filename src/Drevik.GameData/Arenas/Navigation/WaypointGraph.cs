using System.Numerics;
using Drevik.Data.Arenas.Geometry;

namespace Drevik.Data.Arenas.Navigation;

/// <summary>The bots' map of an arena: waypoints joined by the moves between them, with A* routes over
/// the kinds of move a bot may take.</summary>
public sealed class WaypointGraph
{
    private readonly Dictionary<string, int> m_indexById;
    private static readonly CloserFirst s_closerFirst = new();

    private readonly List<GraphEdge>[] m_edges;

    /// <exception cref="ArgumentException">A link names a waypoint that does not exist, or an id repeats.</exception>
    public WaypointGraph(IReadOnlyList<Waypoint> waypoints, IReadOnlyList<WaypointLink> links)
    {
        Waypoints = waypoints;
        m_indexById = new Dictionary<string, int>(waypoints.Count, StringComparer.Ordinal);
        for (var i = 0; i < waypoints.Count; i++)
        {
            if (!m_indexById.TryAdd(waypoints[i].Id, i))
            {
                throw new ArgumentException($"Waypoint id '{waypoints[i].Id}' repeats.", nameof(waypoints));
            }
        }

        m_edges = new List<GraphEdge>[waypoints.Count];
        for (var i = 0; i < m_edges.Length; i++)
        {
            m_edges[i] = [];
        }
        for (var i = 0; i < links.Count; i++)
        {
            var link = links[i];
            var from = Resolve(link.From);
            var to = Resolve(link.To);
            var cost = CostFactor(link.Kind) * Vector3.Distance(waypoints[from].Position, waypoints[to].Position);
            m_edges[from].Add(new GraphEdge(from, to, link.Kind, cost, link.Anchor, i));
            if (link.IsTwoWay)
            {
                m_edges[to].Add(new GraphEdge(to, from, link.Kind, cost, link.Anchor, i));
            }
        }
    }

    public IReadOnlyList<Waypoint> Waypoints { get; }

    /// <summary>Index of the waypoint with this id, or −1.</summary>
    public int IndexOf(string id) => m_indexById.GetValueOrDefault(id, -1);

    public IReadOnlyList<GraphEdge> EdgesFrom(int waypoint) => m_edges[waypoint];

    /// <summary>Time-like weight per unit of distance: pads and hooks are quick, jumps a little risky.</summary>
    public static float CostFactor(LinkKind kind) => kind switch
    {
        LinkKind.JumpPad => 0.5f,
        LinkKind.Hook => 0.75f,
        LinkKind.Jump => 1.25f,
        _ => 1f,
    };

    private const float CheapestCostFactor = 0.5f;

    /// <summary>The cheapest route using only the <paramref name="allowed"/> kinds of move, or null.</summary>
    public NavPath? FindPath(int start, int goal, LinkKind allowed = LinkKind.All)
    {
        var search = new PathSearch();
        return FindPath(start, goal, allowed, search) ? search.Path : null;
    }

    /// <summary>The same into <paramref name="search"/>'s <see cref="PathSearch.Path"/>; false when there is no route.</summary>
    public bool FindPath(int start, int goal, LinkKind allowed, PathSearch search)
    {
        search.Fit(Waypoints.Count);
        var costSoFar = search.CostSoFar;
        var cameBy = search.CameBy;
        var closed = search.Closed;
        var open = search.Open;
        Array.Fill(costSoFar, float.PositiveInfinity);
        Array.Clear(cameBy);
        Array.Clear(closed);
        open.Clear();
        costSoFar[start] = 0f;
        open.Enqueue(start, Heuristic(start, goal));

        while (open.TryDequeue(out var current, out _))
        {
            if (current == goal)
            {
                search.Build(start, goal, costSoFar[goal]);
                return true;
            }
            if (closed[current])
            {
                continue;
            }
            closed[current] = true;
            foreach (var edge in m_edges[current])
            {
                if ((edge.Kind & allowed) == 0 || closed[edge.To])
                {
                    continue;
                }
                var cost = costSoFar[current] + edge.Cost;
                if (cost < costSoFar[edge.To])
                {
                    costSoFar[edge.To] = cost;
                    cameBy[edge.To] = edge;
                    open.Enqueue(edge.To, cost + Heuristic(edge.To, goal));
                }
            }
        }
        return false;
    }

    /// <summary>Which waypoints a bot at <paramref name="start"/> can get to with the allowed moves.</summary>
    public bool[] ReachableFrom(int start, LinkKind allowed = LinkKind.All) => ReachableFrom(start, allowed, new PathSearch());

    /// <summary>The same in <paramref name="search"/>'s array, valid until its next search.</summary>
    public bool[] ReachableFrom(int start, LinkKind allowed, PathSearch search)
    {
        search.Fit(Waypoints.Count);
        var reached = search.Reached;
        var pending = search.Pending;
        Array.Clear(reached);
        pending.Clear();
        reached[start] = true;
        pending.Push(start);
        while (pending.TryPop(out var current))
        {
            foreach (var edge in m_edges[current])
            {
                if ((edge.Kind & allowed) != 0 && !reached[edge.To])
                {
                    reached[edge.To] = true;
                    pending.Push(edge.To);
                }
            }
        }
        return reached;
    }

    /// <summary>The closest waypoint, or −1 for an empty graph.</summary>
    public int Nearest(Vector3 position)
    {
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < Waypoints.Count; i++)
        {
            var distance = Vector3.Distance(position, Waypoints[i].Position);
            if (distance < bestDistance)
            {
                (best, bestDistance) = (i, distance);
            }
        }
        return best;
    }

    /// <summary>The closest waypoint within <paramref name="maxDistance"/> that can be seen from the position,
    /// both points raised by <paramref name="sightHeight"/>; −1 when there is none.</summary>
    public int Nearest(Vector3 position, ArenaGeometry? geometry, float sightHeight, float maxDistance) =>
        Nearest(position, geometry, sightHeight, maxDistance, new PathSearch());

    /// <summary>The same, sorting the candidates in <paramref name="search"/>'s list.</summary>
    public int Nearest(Vector3 position, ArenaGeometry? geometry, float sightHeight, float maxDistance, PathSearch search)
    {
        var order = search.ByDistance;
        order.Clear();
        for (var i = 0; i < Waypoints.Count; i++)
        {
            var distance = Vector3.Distance(position, Waypoints[i].Position);
            if (distance <= maxDistance)
            {
                order.Add((i, distance));
            }
        }
        order.Sort(s_closerFirst);
        var raise = new Vector3(0f, sightHeight, 0f);
        foreach (var (index, _) in order)
        {
            if (geometry is null || geometry.HasLineOfSight(position + raise, Waypoints[index].Position + raise))
            {
                return index;
            }
        }
        return -1;
    }

    private float Heuristic(int from, int to) =>
        CheapestCostFactor * Vector3.Distance(Waypoints[from].Position, Waypoints[to].Position);

    /// <summary>Nearer first; of equals, the earlier waypoint, as a stable sort would leave them.</summary>
    private sealed class CloserFirst : IComparer<(int Index, float Distance)>
    {
        public int Compare((int Index, float Distance) x, (int Index, float Distance) y) =>
            x.Distance != y.Distance ? x.Distance.CompareTo(y.Distance) : x.Index.CompareTo(y.Index);
    }

    private int Resolve(string id) =>
        m_indexById.TryGetValue(id, out var index)
            ? index
            : throw new ArgumentException($"Link names unknown waypoint '{id}'.", nameof(id));
}
