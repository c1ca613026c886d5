using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Drevik.Engine.Physics;

/// <summary>
/// Rays and swept spheres against one shape, exact for triangles, spheres and capsules and through Jitter's general
/// sweep for the rest. Triangles count from their front side and include their edges and corners, so a ray onto the
/// line two triangles share hits one of them. A cast that starts touching a shape misses it.
/// </summary>
internal static class ShapeCasts
{
    // Relative slack on a triangle's edges: a hit this close outside still counts, so shared edges have no gap.
    private const float EdgeSlack = 1e-5f;

    /// <summary>Casts a sphere of <paramref name="radius"/> (0 for a ray) from <paramref name="origin"/> along the unit
    /// <paramref name="direction"/>; <paramref name="distance"/> is how far the centre travels.</summary>
    public static bool Cast(RigidBodyShape shape, Vector3 origin, Vector3 direction, float radius, float maxDistance,
        out float distance, out Vector3 point, out Vector3 normal)
    {
        bool hit = shape switch
        {
            TriangleShape triangle => Triangle(triangle, origin, direction, radius, maxDistance, out distance, out normal),
            SphereShape sphere => Sphere(sphere.RigidBody.Position, sphere.Radius + radius, origin, direction, out distance, out normal),
            CapsuleShape capsule => Capsule(capsule, origin, direction, radius, out distance, out normal),
            _ => General(shape, origin, direction, radius, out distance, out normal),
        };
        point = origin + direction * distance - normal * radius;
        return hit && distance > 0f && distance <= maxDistance;
    }

    private static bool Triangle(TriangleShape shape, Vector3 origin, Vector3 direction, float radius, float maxDistance,
        out float distance, out Vector3 normal)
    {
        shape.GetWorldVertices(out JVector ja, out JVector jb, out JVector jc);
        Vector3 a = ja, b = jb, c = jc;
        normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        distance = 0f;
        float approach = -Vector3.Dot(direction, normal);
        float height = Vector3.Dot(origin - a, normal);
        if (approach <= 0f || height < -radius)
            return false; // moving away from the front side, or behind it

        if (height >= radius)
        {
            // The face: where the sphere's lowest point meets the plane, if that is on the triangle.
            distance = (height - radius) / approach;
            if (distance > maxDistance)
                return false;
            Vector3 onPlane = origin + direction * distance - normal * radius;
            if (Inside(a, b, c, normal, onPlane))
                return true;
        }
        else if (Inside(a, b, c, normal, origin - normal * height))
        {
            return false; // starts touching the face
        }
        if (radius <= 0f)
            return false;

        // Otherwise the sphere can only meet an edge or a corner first: each edge is a capsule of the sphere's radius.
        bool found = false;
        distance = float.MaxValue;
        foreach ((Vector3 from, Vector3 to) in (ReadOnlySpan<(Vector3, Vector3)>)[(a, b), (b, c), (c, a)])
        {
            if (Segment(from, to, radius, origin, direction, out float t, out Vector3 n))
            {
                if (t <= 0f)
                    return false;
                if (t < distance)
                {
                    (distance, normal, found) = (t, n, true);
                }
            }
        }
        return found;
    }

    /// <summary>Whether a point on the triangle's plane lies on it, edges included with a little slack.</summary>
    private static bool Inside(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Vector3 p)
    {
        float slack = EdgeSlack * MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(c, a)));
        return InsideEdge(a, b, normal, p, slack) && InsideEdge(b, c, normal, p, slack) && InsideEdge(c, a, normal, p, slack);
    }

    private static bool InsideEdge(Vector3 from, Vector3 to, Vector3 normal, Vector3 p, float slack)
    {
        Vector3 edge = to - from;
        return Vector3.Dot(Vector3.Cross(edge, p - from), normal) >= -slack * edge.Length();
    }

    private static bool Capsule(CapsuleShape capsule, Vector3 origin, Vector3 direction, float radius, out float distance,
        out Vector3 normal)
    {
        JVector centre = capsule.RigidBody.Position;
        Vector3 axis = JVector.Transform(JVector.UnitY, capsule.RigidBody.Orientation) * (capsule.Length * 0.5f);
        return Segment((Vector3)centre - axis, (Vector3)centre + axis, capsule.Radius + radius, origin, direction,
            out distance, out normal);
    }

    /// <summary>A ray against the capsule of <paramref name="radius"/> round the segment; distance 0 when it starts inside.</summary>
    private static bool Segment(Vector3 from, Vector3 to, float radius, Vector3 origin, Vector3 direction,
        out float distance, out Vector3 normal)
    {
        Vector3 axis = to - from;
        float axisLength2 = Vector3.Dot(axis, axis);
        Vector3 relative = origin - from;
        float along = axisLength2 > 0f ? Math.Clamp(Vector3.Dot(relative, axis) / axisLength2, 0f, 1f) : 0f;
        if (Vector3.DistanceSquared(origin, from + axis * along) <= radius * radius)
        {
            (distance, normal) = (0f, -direction);
            return true;
        }

        // The side of the cylinder round the segment.
        float axisDir = Vector3.Dot(axis, direction);
        float axisRel = Vector3.Dot(axis, relative);
        float a = axisLength2 - axisDir * axisDir;
        if (a > 1e-12f)
        {
            float b = axisLength2 * Vector3.Dot(relative, direction) - axisRel * axisDir;
            float c = axisLength2 * Vector3.Dot(relative, relative) - axisRel * axisRel - radius * radius * axisLength2;
            float discriminant = b * b - a * c;
            if (discriminant < 0f)
            {
                (distance, normal) = (0f, Vector3.Zero);
                return false;
            }
            float t = (-b - MathF.Sqrt(discriminant)) / a;
            float y = axisRel + t * axisDir;
            if (y > 0f && y < axisLength2 && t > 0f)
            {
                distance = t;
                normal = Vector3.Normalize(relative + direction * t - axis * (y / axisLength2));
                return true;
            }
        }

        // Otherwise one of the round ends, whichever comes first.
        bool hitFrom = Sphere(from, radius, origin, direction, out float tFrom, out Vector3 nFrom);
        bool hitTo = Sphere(to, radius, origin, direction, out float tTo, out Vector3 nTo);
        if (hitFrom && (!hitTo || tFrom <= tTo))
        {
            (distance, normal) = (tFrom, nFrom);
            return true;
        }
        (distance, normal) = (tTo, nTo);
        return hitTo;
    }

    private static bool Sphere(Vector3 centre, float radius, Vector3 origin, Vector3 direction, out float distance,
        out Vector3 normal)
    {
        Vector3 relative = origin - centre;
        float b = Vector3.Dot(relative, direction);
        float c = Vector3.Dot(relative, relative) - radius * radius;
        distance = 0f;
        normal = Vector3.Zero;
        if (c <= 0f)
            return false; // starts inside
        float discriminant = b * b - c;
        if (b > 0f || discriminant < 0f)
            return false;
        distance = -b - MathF.Sqrt(discriminant);
        normal = (relative + direction * distance) / radius;
        return true;
    }

    private static bool General(RigidBodyShape shape, Vector3 origin, Vector3 direction, float radius, out float distance,
        out Vector3 normal)
    {
        JVector from = origin, along = direction;
        bool hit;
        JVector n;
        if (radius <= 0f)
        {
            hit = shape.RayCast(in from, in along, out n, out distance);
        }
        else
        {
            SupportPrimitives.Sphere sphere = SupportPrimitives.CreateSphere(radius);
            JQuaternion identity = JQuaternion.Identity;
            hit = shape.Sweep(in sphere, in identity, in from, in along, out _, out _, out n, out distance);
        }
        normal = FaceCaster(n, direction);
        return hit;
    }

    /// <summary>Jitter's normals point either way; ours face the caster.</summary>
    public static Vector3 FaceCaster(Vector3 normal, Vector3 direction)
    {
        if (normal.LengthSquared() < 1e-12f)
            return -direction;
        normal = Vector3.Normalize(normal);
        return Vector3.Dot(normal, direction) > 0 ? -normal : normal;
    }
}
