using Drevik.Gameplay;
using System.Numerics;

namespace Drevik.Server.Combat;

/// <summary>
/// A character's body as the server measures shots against it, from the feet: an upright capsule from the ground to
/// the shoulders and a head above it, a little fuller than the volumes the clients hit, so honest hits always fit.
/// </summary>
public static class CharacterVolume
{
    public const float Radius = 0.5f;
    public const float Bottom = 0.5f;
    public const float Top = 1.3f;

    /// <summary>Heights above the feet that a line of sight may end at: shins, chest, head.</summary>
    public static readonly float[] SightHeights = [0.4f, 1.0f, CharacterBody.HeadHeight];

    /// <summary>The body's nearest point to <paramref name="point"/> for a character standing at <paramref name="feet"/>.</summary>
    public static Vector3 Closest(Vector3 feet, Vector3 point)
    {
        var axis = new Vector3(feet.X, Math.Clamp(point.Y, feet.Y + Bottom, feet.Y + Top), feet.Z);
        Vector3 offset = point - axis;
        float distance = offset.Length();
        Vector3 body = distance <= Radius ? point : axis + offset / distance * Radius;
        Vector3 head = feet + new Vector3(0f, CharacterBody.HeadHeight, 0f);
        Vector3 toHead = point - head;
        float headDistance = toHead.Length();
        Vector3 onHead = headDistance <= CharacterBody.HeadRadius ? point : head + toHead / headDistance * CharacterBody.HeadRadius;
        return Vector3.Distance(onHead, point) < Vector3.Distance(body, point) ? onHead : body;
    }

    /// <summary>
    /// How far along the ray (unit <paramref name="direction"/>) a sphere of <paramref name="radius"/> first touches the
    /// character, and whether that is its head; none within <paramref name="length"/>.
    /// </summary>
    public static (float Distance, bool Head)? Sweep(Vector3 feet, Vector3 origin, Vector3 direction, float radius, float length)
    {
        Vector3 head = feet + new Vector3(0f, CharacterBody.HeadHeight, 0f);
        float? onBody = SweepCapsule(feet + new Vector3(0f, Bottom, 0f), feet + new Vector3(0f, Top, 0f), Radius + radius, origin, direction, length);
        float? onHead = SweepCapsule(head, head, CharacterBody.HeadRadius + radius, origin, direction, length);
        return (onBody, onHead) switch
        {
            ({ } b, { } h) => h <= b ? (h, true) : (b, false),
            ({ } b, null) => (b, false),
            (null, { } h) => (h, true),
            _ => null,
        };
    }

    /// <summary>
    /// The first distance along the ray (unit <paramref name="direction"/>) at which it comes within
    /// <paramref name="radius"/> of the segment <paramref name="a"/>–<paramref name="b"/>: 0 when it starts there, none
    /// when it never does within <paramref name="length"/>.
    /// </summary>
    public static float? SweepCapsule(Vector3 a, Vector3 b, float radius, Vector3 origin, Vector3 direction, float length)
    {
        if (DistanceToSegment(origin, a, b) <= radius)
        {
            return 0f;
        }

        Vector3 ba = b - a;
        Vector3 oa = origin - a;
        float baba = Vector3.Dot(ba, ba);
        float t = -1f;
        if (baba > 1e-8f)
        {
            float bard = Vector3.Dot(ba, direction);
            float baoa = Vector3.Dot(ba, oa);
            float qa = baba - bard * bard;
            float qb = baba * Vector3.Dot(direction, oa) - baoa * bard;
            float qc = baba * Vector3.Dot(oa, oa) - baoa * baoa - radius * radius * baba;
            float h = qb * qb - qa * qc;
            if (qa > 1e-8f && h >= 0f)
            {
                float side = (-qb - MathF.Sqrt(h)) / qa;
                float along = baoa + side * bard;
                if (along > 0f && along < baba)
                {
                    t = side;
                }
            }

            if (t < 0f)
            {
                // Past the ends of the side: the caps at either end.
                t = MinPositive(SphereHit(a, radius, origin, direction), SphereHit(b, radius, origin, direction));
            }
        }
        else
        {
            t = SphereHit(a, radius, origin, direction);
        }

        return t >= 0f && t <= length ? t : null;
    }

    private static float SphereHit(Vector3 centre, float radius, Vector3 origin, Vector3 direction)
    {
        Vector3 oc = origin - centre;
        float b = Vector3.Dot(direction, oc);
        float h = b * b - (Vector3.Dot(oc, oc) - radius * radius);
        return h < 0f ? -1f : -b - MathF.Sqrt(h);
    }

    private static float MinPositive(float x, float y) => x < 0f ? y : y < 0f ? x : MathF.Min(x, y);

    public static float DistanceToSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float squared = ab.LengthSquared();
        float t = squared > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / squared, 0f, 1f) : 0f;
        return Vector3.Distance(point, a + ab * t);
    }
}
