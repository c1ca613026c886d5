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

    /// <summary>Whether any of <paramref name="zones"/> holds <paramref name="point"/>; asked for every character at every step, so without a predicate.</summary>
    public static bool AnyContains(IReadOnlyList<KillZone> zones, Vector3 point)
    {
        for (int i = 0; i < zones.Count; i++)
        {
            if (zones[i].Contains(point))
            {
                return true;
            }
        }

        return false;
    }
}
