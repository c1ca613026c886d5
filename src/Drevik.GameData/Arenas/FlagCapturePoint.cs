using System.Numerics;

namespace Drevik.Data.Arenas;

/// <summary>An upright capsule where a team scores the enemy flag while its own flag is at home.</summary>
public sealed class FlagCapturePoint
{
    public required string Name { get; init; }

    /// <summary>1 blue, 2 red.</summary>
    public required int Team { get; init; }

    /// <summary>Floor point at the bottom centre of the volume.</summary>
    public required Vector3 Position { get; init; }

    public required float Radius { get; init; }
    public required float Height { get; init; }
}
