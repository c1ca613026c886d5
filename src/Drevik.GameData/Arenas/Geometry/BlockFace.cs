using System.Numerics;

namespace Drevik.Data.Arenas.Geometry;

/// <summary>One flat face of a block in world space: a convex polygon wound counter-clockwise seen from
/// outside, with its outward unit normal.</summary>
public sealed class BlockFace
{
    public BlockFace(Vector3 normal, Vector3[] vertices)
    {
        Normal = normal;
        Vertices = vertices;
    }

    public Vector3 Normal { get; }
    public IReadOnlyList<Vector3> Vertices { get; }

    /// <summary>Signed distance of the face's plane from the origin along the normal.</summary>
    public float PlaneOffset => Vector3.Dot(Normal, Vertices[0]);
}
