using System.Numerics;

namespace Drevik.Data.Arenas.Navigation;

/// <summary>A directed move of the waypoint graph; two-way links give one edge each way. <c>Link</c> is the
/// index of the arena link the edge comes from.</summary>
public readonly record struct GraphEdge(int From, int To, LinkKind Kind, float Cost, Vector3? Anchor, int Link);
