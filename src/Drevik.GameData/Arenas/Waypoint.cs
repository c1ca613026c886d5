using System.Numerics;

namespace Drevik.Data.Arenas;

/// <summary>A node of the bots' navigation graph.</summary>
public sealed class Waypoint
{
    public required string Id { get; init; }

    /// <summary>Floor point a bot stands on.</summary>
    public required Vector3 Position { get; init; }
}
