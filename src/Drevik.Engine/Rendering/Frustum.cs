using System.Numerics;

namespace Drevik.Engine.Rendering;

/// <summary>
/// The volume a view-projection draws into, as six inward-facing planes; meshes wholly outside are not sent to the
/// graphics driver, whose cost per draw dominates a frame of many small parts.
/// </summary>
internal readonly struct Frustum
{
    private readonly Plane[] m_planes;

    private Frustum(Plane[] planes)
    {
        m_planes = planes;
    }

    /// <summary>From a row-vector view-projection (clip = point × matrix) with OpenGL's clip depth −w..w.</summary>
    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum([Inward(w + x), Inward(w - x), Inward(w + y), Inward(w - y), Inward(w + z), Inward(w - z)]);
    }

    /// <summary>Whether any of <paramref name="local"/>, placed by <paramref name="world"/>, may be inside.</summary>
    public bool Intersects(BoundingBox local, Matrix4x4 world) => Intersects(local, world, Vector3.Zero);

    /// <summary>
    /// Whether any of <paramref name="local"/>, placed by <paramref name="world"/> and dragged along
    /// <paramref name="sweep"/> (a shadow's way from its caster), may be inside.
    /// </summary>
    public bool Intersects(BoundingBox local, Matrix4x4 world, Vector3 sweep)
    {
        // The box's world-aligned bounds: the centre moved, the half-size spread over the rotated axes.
        Vector3 centre = Vector3.Transform(local.Center, world);
        Vector3 half = local.Size * 0.5f;
        var extent = new Vector3(
            MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
            MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
            MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
        centre += sweep * 0.5f;
        extent += Vector3.Abs(sweep) * 0.5f;
        foreach (Plane plane in m_planes)
        {
            float reach = MathF.Abs(plane.Normal.X) * extent.X + MathF.Abs(plane.Normal.Y) * extent.Y + MathF.Abs(plane.Normal.Z) * extent.Z;
            if (Vector3.Dot(plane.Normal, centre) + plane.D < -reach)
                return false;
        }
        return true;
    }

    private static Plane Inward(Vector4 coefficients) => Plane.Normalize(new Plane(coefficients.X, coefficients.Y, coefficients.Z, coefficients.W));
}
