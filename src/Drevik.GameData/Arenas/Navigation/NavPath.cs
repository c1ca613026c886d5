namespace Drevik.Data.Arenas.Navigation;

/// <summary>A route over the waypoint graph: <see cref="Edges"/>[i] leads from <see cref="Waypoints"/>[i] to
/// <see cref="Waypoints"/>[i + 1].</summary>
public sealed class NavPath
{
    public NavPath(IReadOnlyList<int> waypoints, IReadOnlyList<GraphEdge> edges, float cost)
    {
        Waypoints = waypoints;
        Edges = edges;
        Cost = cost;
    }

    public IReadOnlyList<int> Waypoints { get; }
    public IReadOnlyList<GraphEdge> Edges { get; }
    public float Cost { get; internal set; }
}
