/*
 * Intersects rays and points with a cylinder whose axis is the block's local Y. Raycast moves the
 * ray into the local frame, finds the span it spends between the caps and the span it spends
 * within the round side, and hits where the two overlap. Rotation keeps lengths, so a local
 * distance is also the world distance, and only the normal has to be turned back.
 */
using System.Numerics;

namespace Drevik.Data.Arenas.Geometry;

/// <summary>An exact upright cylinder in the block's local frame; rays are turned into that frame.</summary>
internal sealed class CylinderVolume : SolidVolume
{
    private readonly Vector3 m_center;
    private readonly Quaternion m_orientation;
    private readonly Quaternion m_inverse;
    private readonly float m_radius;
    private readonly float m_halfHeight;

    public CylinderVolume(Block block)
        : base(Aabb.Enclosing(BlockMesh.Faces(block).SelectMany(face => face.Vertices)).Expanded(block.Size.X * 0.01f))
    {
        m_center = block.Center;
        m_orientation = block.Orientation;
        m_inverse = Quaternion.Inverse(m_orientation);
        m_radius = block.Size.X / 2f;
        m_halfHeight = block.Size.Y / 2f;
    }

    public override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance,
        out Vector3 normal)
    {
        var o = Vector3.Transform(origin - m_center, m_inverse);
        var d = Vector3.Transform(direction, m_inverse);
        distance = 0f;
        normal = -direction;

        float capEnter, capExit;
        // A ray that runs level never crosses a cap, and dividing by d.Y would blow up; it is
        // either between the caps all along or misses.
        if (MathF.Abs(d.Y) < 1e-9f)
        {
            if (MathF.Abs(o.Y) > m_halfHeight)
            {
                return false;
            }
            (capEnter, capExit) = (float.NegativeInfinity, float.PositiveInfinity);
        }
        else
        {
            var t1 = (-m_halfHeight - o.Y) / d.Y;
            var t2 = (m_halfHeight - o.Y) / d.Y;
            (capEnter, capExit) = (MathF.Min(t1, t2), MathF.Max(t1, t2));
        }

        float sideEnter, sideExit;
        var a = d.X * d.X + d.Z * d.Z;
        var c = o.X * o.X + o.Z * o.Z - m_radius * m_radius;
        if (a < 1e-12f)
        {
            if (c > 0f)
            {
                return false;
            }
            (sideEnter, sideExit) = (float.NegativeInfinity, float.PositiveInfinity);
        }
        else
        {
            // Half the usual linear coefficient, which drops the factors 4 and 2 from the
            // quadratic formula. With radius 1, o.X = -3 and d.X = 1: a = 1, b = -3, c = 8, so the
            // discriminant is 1 and the side is crossed at 2 and 4.
            var b = o.X * d.X + o.Z * d.Z;
            var discriminant = b * b - a * c;
            if (discriminant < 0f)
            {
                return false;
            }
            var root = MathF.Sqrt(discriminant);
            (sideEnter, sideExit) = ((-b - root) / a, (-b + root) / a);
        }

        var enter = MathF.Max(capEnter, sideEnter);
        var exit = MathF.Min(MathF.Min(capExit, sideExit), maxDistance);
        if (enter > exit || exit < 0f)
        {
            return false;
        }
        if (enter < 0f)
        {
            return true;
        }
        distance = enter;
        var hit = o + d * enter;
        // The surface entered last is the one hit, and a tie at the rim goes to the cap. A falling
        // ray has negative d.Y and so gets the upward normal.
        var localNormal = capEnter >= sideEnter
            ? new Vector3(0f, -MathF.Sign(d.Y), 0f)
            : Vector3.Normalize(new Vector3(hit.X, 0f, hit.Z));
        normal = Vector3.Transform(localNormal, m_orientation);
        return true;
    }

    public override bool Contains(Vector3 point, float margin)
    {
        var p = Vector3.Transform(point - m_center, m_inverse);
        var radius = m_radius - margin;
        // The sign test on radius matters because squaring would turn a negative radius, from a
        // margin wider than the cylinder, into a positive limit.
        return radius > 0f && MathF.Abs(p.Y) < m_halfHeight - margin && p.X * p.X + p.Z * p.Z < radius * radius;
    }
}
