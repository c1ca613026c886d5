using System.Numerics;
using Drevik.Engine.Rendering;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Drevik.Engine.Physics;

/// <summary>
/// A physics shape on this object. It moves with the nearest <see cref="Rigidbody"/> above or on its object;
/// without one it is static geometry that follows its transform. Triggers detect overlaps but never push.
/// </summary>
public abstract class Collider : Component
{
    private bool m_isTrigger;
    private Vector3 m_center;

    public bool IsTrigger
    {
        get => m_isTrigger;
        set
        {
            if (m_isTrigger == value)
                return;
            m_isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>Offset of the shape from the object's origin, in local units.</summary>
    public Vector3 Center
    {
        get => m_center;
        set
        {
            m_center = value;
            Rebuild();
        }
    }

    /// <summary>The body this collider moves with, or null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>Centre of the shape in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(m_center);

    /// <summary>The world-space box round the collider's shapes; empty while it is not simulated.</summary>
    public BoundingBox Bounds
    {
        get
        {
            if (Shapes.Count == 0)
                return default;
            JBoundingBox box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
                box = JBoundingBox.CreateMerged(box, Shapes[i].WorldBoundingBox);
            return new BoundingBox(box.Min, box.Max);
        }
    }

    internal Jitter2.Dynamics.RigidBody? Body { get; set; }

    internal List<RigidBodyShape> Shapes { get; } = [];

    /// <summary>Pose of the static body this collider owns when it was last placed.</summary>
    internal (Vector3 Position, Quaternion Rotation) PlacedPose { get; set; }

    /// <summary>
    /// The point of the collider nearest to <paramref name="point"/> (blast falloff, aim help): the point itself when
    /// it is inside. Mesh colliders answer with the nearest point of their surface.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        Vector3 nearest = point;
        float best = float.PositiveInfinity;
        SupportPrimitives.Point probe = SupportPrimitives.CreatePoint();
        JQuaternion identity = JQuaternion.Identity;
        JVector at = point;
        foreach (RigidBodyShape shape in Shapes)
        {
            JQuaternion orientation = shape.RigidBody.Orientation;
            JVector position = shape.RigidBody.Position;
            if (!NarrowPhase.Distance(in probe, in shape, in identity, in orientation, in at, in position,
                    out _, out JVector onShape, out _, out float distance))
                return point; // inside
            if (distance < best)
                (best, nearest) = (distance, onShape);
        }
        return nearest;
    }

    /// <summary>Creates the shapes in collider space (centred on the object origin), scaled by the object's scale.</summary>
    internal abstract void CreateShapes(List<RigidBodyShape> shapes, Vector3 scale);

    /// <summary>Mesh colliders cannot move with a dynamic body.</summary>
    internal virtual bool StaticOnly => false;

    protected override void OnEnable() => Physics.AddCollider(this);

    protected override void OnDisable() => Physics.RemoveCollider(this);

    /// <summary>Rebuilds the shapes after a size change.</summary>
    protected void Rebuild()
    {
        if (!IsActiveAndEnabled)
            return;
        Physics.RemoveCollider(this);
        Physics.AddCollider(this);
    }

    protected static Vector3 Abs(Vector3 scale) => Vector3.Abs(scale);

    /// <summary>Sets a length of the shape (a radius, a height) and rebuilds it; lengths must be positive.</summary>
    protected void SetLength(ref float field, float value)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
        field = value;
        Rebuild();
    }
}
