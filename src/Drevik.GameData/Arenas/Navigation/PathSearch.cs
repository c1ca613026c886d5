namespace Drevik.Data.Arenas.Navigation;

/// <summary>
/// One searcher's working memory over a waypoint graph (a bot plans many times a minute): the search's arrays and
/// queue, the waypoints by distance, and the route found, all kept and reused, so a search allocates nothing once
/// sized. <see cref="Path"/> is overwritten by the next search.
/// </summary>
public sealed class PathSearch
{
    private readonly List<int> m_waypoints = [];
    private readonly List<GraphEdge> m_edges = [];

    public PathSearch()
    {
        Path = new NavPath(m_waypoints, m_edges, 0f);
    }

    /// <summary>The route the last successful search found.</summary>
    public NavPath Path { get; }

    internal float[] CostSoFar { get; private set; } = [];

    internal GraphEdge?[] CameBy { get; private set; } = [];

    internal bool[] Closed { get; private set; } = [];

    internal bool[] Reached { get; private set; } = [];

    internal PriorityQueue<int, float> Open { get; } = new();

    internal Stack<int> Pending { get; } = new();

    internal List<(int Index, float Distance)> ByDistance { get; } = [];

    /// <summary>The route of a bot already at its goal: that one waypoint.</summary>
    public NavPath Only(int waypoint)
    {
        m_waypoints.Clear();
        m_edges.Clear();
        m_waypoints.Add(waypoint);
        Path.Cost = 0f;
        return Path;
    }

    /// <summary>Arrays for a graph of <paramref name="count"/> waypoints, made once per graph size.</summary>
    internal void Fit(int count)
    {
        if (CostSoFar.Length != count)
        {
            CostSoFar = new float[count];
            CameBy = new GraphEdge?[count];
            Closed = new bool[count];
            Reached = new bool[count];
        }
    }

    /// <summary>The route from <paramref name="start"/> back-tracked from <paramref name="goal"/> along <see cref="CameBy"/>.</summary>
    internal NavPath Build(int start, int goal, float cost)
    {
        m_edges.Clear();
        for (int at = goal; at != start; at = m_edges[^1].From)
        {
            m_edges.Add(CameBy[at]!.Value);
        }

        m_edges.Reverse();
        m_waypoints.Clear();
        m_waypoints.Add(start);
        foreach (GraphEdge edge in m_edges)
        {
            m_waypoints.Add(edge.To);
        }

        Path.Cost = cost;
        return Path;
    }
}
