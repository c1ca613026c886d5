using System.Numerics;

namespace Drevik.Data.Arenas;

/// <summary>A place where the server spawns a collectable and respawns it after it is taken.</summary>
public sealed class CollectableSpot
{
    public required string Name { get; init; }
    public required CollectableKind Kind { get; init; }

    /// <summary>Id of the collectable row to spawn here.</summary>
    public required int TypeId { get; init; }

    /// <summary>Floor point under the pickup.</summary>
    public required Vector3 Position { get; init; }
}
