/*
 * Gives a collider the shape of a box, keeping the size unscaled so that each rebuild can apply
 * the object's scale afresh.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Drevik.Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 m_size = Vector3.One;

    /// <summary>Full edge lengths in local units.</summary>
    public Vector3 Size
    {
        get => m_size;
        set
        {
            if (value.X <= 0 || value.Y <= 0 || value.Z <= 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box needs positive sides.");
            m_size = value;
            Rebuild();
        }
    }

    /// <summary>
    /// Abs drops the sign of a mirrored scale: size (1, 2, 1) at scale (-2, 1, 1) gives a 2 × 2 × 1
    /// box.
    /// </summary>
    internal override void CreateShapes(List<RigidBodyShape> shapes, Vector3 scale) =>
        shapes.Add(new BoxShape(m_size * Abs(scale)));
}
