/*
 * Turns a render mesh into collision triangles for static geometry, copying and scaling the
 * vertices whenever the shapes are created.
 */
using System.Numerics;
using Drevik.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Drevik.Engine.Physics;

/// <summary>Static triangle-mesh geometry (arena floors, ramps, walls). Triangles collide from their front side.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? m_mesh;

    public Mesh? Mesh
    {
        get => m_mesh;
        set
        {
            m_mesh = value;
            Rebuild();
        }
    }

    internal override bool StaticOnly => true;

    internal override void CreateShapes(List<RigidBodyShape> shapes, Vector3 scale)
    {
        // Without a mesh or triangles the collider simply has no shapes; this is not an error.
        if (m_mesh == null || m_mesh.TriangleCount == 0)
            return;
        var vertices = new JVector[m_mesh.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            vertices[i] = m_mesh.Vertices[i] * scale;
        var mesh = TriangleMesh.Create<JVector>(vertices, m_mesh.Triangles, true);
        // The collider gets a shape for each triangle, so code that handles Shapes must expect
        // many entries for one collider.
        shapes.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
