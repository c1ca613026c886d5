/*
 * Gives a collider the shape of a capsule, or of a sphere when its scaled height leaves no room
 * between the caps.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Drevik.Engine.Physics;

/// <summary>A capsule standing along the local Y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float m_radius = 0.5f;
    private float m_height = 2f;

    public float Radius
    {
        get => m_radius;
        set => SetLength(ref m_radius, value);
    }

    public float Height
    {
        get => m_height;
        set => SetLength(ref m_height, value);
    }

    internal override void CreateShapes(List<RigidBodyShape> shapes, Vector3 scale)
    {
        Vector3 s = Abs(scale);
        float radius = m_radius * MathF.Max(s.X, s.Z);
        // Jitter wants the length without the caps: radius 0.5 and height 2 leave 1. At a Y scale
        // of 0.5 nothing is left, so a sphere is made.
        float cylinder = MathF.Max(0f, m_height * s.Y - 2f * radius);
        shapes.Add(cylinder > 0 ? new CapsuleShape(radius, cylinder) : new SphereShape(radius));
    }
}
