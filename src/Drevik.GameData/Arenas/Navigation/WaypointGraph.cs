using System.Numerics;
using Drevik.Data.Arenas.Geometry;

namespace Drevik.Data.Arenas.Navigation;

/// <summary>The bots' map of an arena: waypoints joined by the moves between them, with A* routes over
/// the kinds of move a bot may take.</summary>
public sealed class WaypointGraph
{
    private readonly Dictionary<string, int> m_indexById;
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
        var count = Waypoints.Count;
        var costSoFar = new float[count];
        Array.Fill(costSoFar, float.PositiveInfinity);
        var cameBy = new GraphEdge?[count];
        var closed = new bool[count];
        var open = new PriorityQueue<int, float>();
        costSoFar[start] = 0f;
        open.Enqueue(start, Heuristic(start, goal));

        while (open.TryDequeue(out var current, out _))
        {
            if (current == goal)
            {
                return BuildPath(start, goal, cameBy, costSoFar[goal]);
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
        return null;
    }

    /// <summary>Which waypoints a bot at <paramref name="start"/> can get to with the allowed moves.</summary>
    public bool[] ReachableFrom(int start, LinkKind allowed = LinkKind.All)
    {
        var reached = new bool[Waypoints.Count];
        var pending = new Stack<int>();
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
    public int Nearest(Vector3 position) => Nearest(position, null, 0f, float.PositiveInfinity);

    /// <summary>The closest waypoint within <paramref name="maxDistance"/> that can be seen from the position,
    /// both points raised by <paramref name="sightHeight"/>; −1 when there is none.</summary>
    public int Nearest(Vector3 position, ArenaGeometry? geometry, float sightHeight, float maxDistance)
    {
        var order = Enumerable.Range(0, Waypoints.Count)
            .Select(i => (Index: i, Distance: Vector3.Distance(position, Waypoints[i].Position)))
            .Where(candidate => candidate.Distance <= maxDistance)
            .OrderBy(candidate => candidate.Distance);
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

    private static NavPath BuildPath(int start, int goal, GraphEdge?[] cameBy, float cost)
    {
        var edges = new List<GraphEdge>();
        for (var at = goal; at != start; at = edges[^1].From)
        {
            edges.Add(cameBy[at]!.Value);
        }
        edges.Reverse();
        var waypoints = new List<int>(edges.Count + 1) { start };
        waypoints.AddRange(edges.Select(edge => edge.To));
        return new NavPath(waypoints, edges, cost);
    }

    private int Resolve(string id) =>
        m_indexById.TryGetValue(id, out var index)
            ? index
            : throw new ArgumentException($"Link names unknown waypoint '{id}'.", nameof(id));
}
