using System.Numerics;

namespace Drevik.Data.Arenas;

/// <summary>An axis-aligned box that kills a character entering it: the floor of every fall.</summary>
public sealed class KillZone
{
    public required string Name { get; init; }
    public required Vector3 Center { get; init; }
    public required Vector3 Size { get; init; }

    public Vector3 Min => Center - Size / 2f;
    public Vector3 Max => Center + Size / 2f;

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y
        && point.Z >= Min.Z && point.Z <= Max.Z;
}
