using System.Numerics;
using System.Text.Json.Serialization;

namespace Drevik.Data.Arenas.Geometry;

/// <summary>An axis-aligned box given by its corners.</summary>
public readonly record struct Aabb
{
    [JsonConstructor]
    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public Vector3 Min { get; }
    public Vector3 Max { get; }

    public Vector3 Center => (Min + Max) / 2f;
    public Vector3 Size => Max - Min;

    public static Aabb Enclosing(IEnumerable<Vector3> points)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var point in points)
        {
            min = Vector3.Min(min, point);
            max = Vector3.Max(max, point);
        }
        return new Aabb(min, max);
    }

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.Z >= Min.Z
        && point.X <= Max.X && point.Y <= Max.Y && point.Z <= Max.Z;

    public bool Contains(Aabb other) => Contains(other.Min) && Contains(other.Max);

    /// <summary>True when the boxes share more than a face: touching boxes do not overlap.</summary>
    public bool Overlaps(Aabb other, float tolerance = 0f) =>
        Min.X < other.Max.X - tolerance && other.Min.X < Max.X - tolerance
        && Min.Y < other.Max.Y - tolerance && other.Min.Y < Max.Y - tolerance
        && Min.Z < other.Max.Z - tolerance && other.Min.Z < Max.Z - tolerance;

    public Aabb Expanded(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    /// <summary>Slab test of the ray origin + t × direction for t in [0, maxDistance], given
    /// <paramref name="inverseDirection"/> = 1 / direction per component.</summary>
    public bool IntersectsRay(Vector3 origin, Vector3 inverseDirection, float maxDistance)
    {
        var t1 = (Min - origin) * inverseDirection;
        var t2 = (Max - origin) * inverseDirection;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        // NaN appears when a zero direction meets a slab edge exactly; treat it as inside that slab.
        var tNear = MathF.Max(0f, MaxIgnoringNaN(near));
        var tFar = MathF.Min(maxDistance, MinIgnoringNaN(far));
        return tNear <= tFar;
    }

    private static float MaxIgnoringNaN(Vector3 v) =>
        MathF.Max(float.IsNaN(v.X) ? float.NegativeInfinity : v.X,
            MathF.Max(float.IsNaN(v.Y) ? float.NegativeInfinity : v.Y, float.IsNaN(v.Z) ? float.NegativeInfinity : v.Z));

    private static float MinIgnoringNaN(Vector3 v) =>
        MathF.Min(float.IsNaN(v.X) ? float.PositiveInfinity : v.X,
            MathF.Min(float.IsNaN(v.Y) ? float.PositiveInfinity : v.Y, float.IsNaN(v.Z) ? float.PositiveInfinity : v.Z));
}
