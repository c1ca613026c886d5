/*
 * Keeps a box as its two extreme corners and can build the smallest one around a set of points.
 */
using System.Numerics;

namespace Drevik.Engine.Rendering;

public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public static BoundingBox FromPoints(ReadOnlySpan<Vector3> points)
    {
        // No points give a zero-sized box at the origin, same as a single point there.
        if (points.IsEmpty)
            return default;
        Vector3 min = points[0], max = points[0];
        foreach (Vector3 p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new BoundingBox(min, max);
    }
}
