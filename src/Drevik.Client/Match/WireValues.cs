using System.Numerics;
using Drevik.Client.Match.Weapons;

namespace Drevik.Client.Match;

/// <summary>
/// What positions, directions and rotations from a server must hold before anything is built from them: finite
/// numbers, and places inside the arena's box with a margin (within <see cref="MaxCoordinate"/> of the origin when
/// the scene has no arena).
/// </summary>
public static class WireValues
{
    /// <summary>How far outside the arena's box a place may lie: characters flung and shots fired past its edge.</summary>
    public const float ArenaMargin = 50f;

    /// <summary>No arena reaches this far from the origin.</summary>
    public const float MaxCoordinate = 10_000f;

    public static bool IsFinite(Vector3 value) => float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z);

    /// <summary>Finite, and within <see cref="MaxCoordinate"/> of the origin on every axis: a place the physics can work with.</summary>
    public static bool IsInWorld(Vector3 point) =>
        IsFinite(point) && MathF.Max(MathF.Abs(point.X), MathF.Max(MathF.Abs(point.Y), MathF.Abs(point.Z))) <= MaxCoordinate;

    /// <summary>A place in the arena, or close enough to it.</summary>
    public static bool IsPlace(Vector3 point)
    {
        if (!IsInWorld(point))
            return false;
        if (ProjectileKillVolume.Instance is not { } arena)
            return true;
        Vector3 min = arena.Bounds.Min - new Vector3(ArenaMargin), max = arena.Bounds.Max + new Vector3(ArenaMargin);
        return point.X >= min.X && point.Y >= min.Y && point.Z >= min.Z && point.X <= max.X && point.Y <= max.Y && point.Z <= max.Z;
    }

    /// <summary>A direction that can be made a unit one.</summary>
    public static bool IsDirection(Vector3 direction) =>
        IsFinite(direction) && float.IsFinite(direction.LengthSquared()) && direction.LengthSquared() > 1e-12f;

    /// <summary>A rotation that can be made a unit one.</summary>
    public static bool IsRotation(Quaternion rotation) =>
        float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W)
        && float.IsFinite(rotation.LengthSquared()) && rotation.LengthSquared() > 1e-12f;
}
