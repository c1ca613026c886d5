using System.Numerics;

namespace Drevik.Engine.Rendering;

/// <summary>Draws a polyline as a flat band that turns about its own length to face the camera (ropes, beams, trails).</summary>
internal static class Strip
{
    /// <summary>
    /// Draws <paramref name="points"/>, width and colour blending from the first point's to the last's, by each
    /// point's place in <paramref name="fractions"/> (0 to 1) or, when that is empty, by its index.
    /// </summary>
    public static void Draw(IRenderPass pass, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> fractions,
        float startWidth, float endWidth, Color startColor, Color endColor)
    {
        if (points.Length < 2)
            return;
        Vector3 eye = pass.Eye;
        Vector3 previousLeft = default, previousRight = default;
        Color previousColor = default;
        for (int i = 0; i < points.Length; i++)
        {
            Vector3 p = points[i];
            Vector3 tangent = points[Math.Min(i + 1, points.Length - 1)] - points[Math.Max(i - 1, 0)];
            Vector3 side = Vector3.Cross(tangent, eye - p);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            float t = fractions.Length == points.Length ? fractions[i] : i / (float)(points.Length - 1);
            float half = (startWidth + (endWidth - startWidth) * t) * 0.5f;
            Color color = Color.Lerp(startColor, endColor, t);
            Vector3 left = p - side * half, right = p + side * half;
            if (i > 0)
                pass.StripSegment(previousLeft, previousRight, previousColor, left, right, color);
            (previousLeft, previousRight, previousColor) = (left, right, color);
        }
    }
}
