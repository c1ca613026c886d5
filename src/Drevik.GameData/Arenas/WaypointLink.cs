using System.Numerics;
using System.Text.Json.Serialization;

namespace Drevik.Data.Arenas;

/// <summary>A move between two waypoints.</summary>
public sealed class WaypointLink
{
    public required string From { get; init; }
    public required string To { get; init; }
    public required LinkKind Kind { get; init; }

    /// <summary>Walk and jump links go both ways unless this is set.</summary>
    public bool OneWay { get; init; }

    /// <summary>Hook links only: the surface point the hook is shot at.</summary>
    public Vector3? Anchor { get; init; }

    [JsonIgnore]
    public bool IsTwoWay => !OneWay && Kind is LinkKind.Walk or LinkKind.Jump;
}
