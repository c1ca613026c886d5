/*
 * Builds a convex shape from points in local space, scaling them anew each time the shapes are
 * created.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Drevik.Engine.Physics;

/// <summary>The convex hull of a set of points (for example a mesh's vertices); may move with a body.</summary>
public sealed class ConvexCollider : Collider
{
    private Vector3[] m_points = [];

    public Vector3[] Points
    {
        get => m_points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 4)
                throw new ArgumentException("A convex hull needs at least four points.", nameof(value));
            // The array is kept, not copied, so later changes to its elements show only after the
            // next rebuild.
            m_points = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> shapes, Vector3 scale)
    {
        // The points start out empty, so they must be set before shapes are created.
        if (m_points.Length < 4)
            throw new InvalidOperationException($"The convex collider of \"{Name}\" has no points.");
        var scaled = new JVector[m_points.Length];
        // The scale keeps its sign here, so a negative one mirrors the hull.
        for (int i = 0; i < m_points.Length; i++)
            scaled[i] = m_points[i] * scale;
        shapes.Add(new PointCloudShape(new VertexSupportMap(scaled)));
    }
}
