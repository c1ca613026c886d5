using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Drevik.Engine.Physics;

public sealed class SphereCollider : Collider
{
    private float m_radius = 0.5f;

    public float Radius
    {
        get => m_radius;
        set => SetLength(ref m_radius, value);
    }

    /// <summary>Radius in world units (scaled by the largest axis of the object's scale).</summary>
    public float WorldRadius => m_radius * MaxAxis(Abs(Transform.LossyScale));

    internal override void CreateShapes(List<RigidBodyShape> shapes, Vector3 scale) =>
        shapes.Add(new SphereShape(m_radius * MaxAxis(Abs(scale))));

    private static float MaxAxis(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
