/*
 * Answers ray and point queries against a convex block by testing its face planes one by one, with
 * no use of edges or vertices after construction. The constructor fills two parallel arrays, so
 * index i names the same face in both, and the vertices serve only for the bounds handed to the
 * base class.
 */
using System.Numerics;

namespace Drevik.Data.Arenas.Geometry;

/// <summary>A convex polyhedron kept as the planes of its faces (inside where normal · p ≤ offset).</summary>
internal sealed class ConvexVolume : SolidVolume
{
    private readonly Vector3[] m_normals;
    private readonly float[] m_offsets;

    public ConvexVolume(IReadOnlyList<BlockFace> faces)
        : base(Aabb.Enclosing(faces.SelectMany(face => face.Vertices)))
    {
        m_normals = faces.Select(face => face.Normal).ToArray();
        m_offsets = faces.Select(face => face.PlaneOffset).ToArray();
    }

    public override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance,
        out Vector3 normal)
    {
        // The ray is inside the volume between enter and exit, and each plane can only narrow that
        // span. For a box spanning x from -1 to 1, a ray from x = -3 along +X gets enter = 2 and
        // exit = 4, so the hit is at distance 2.
        var enter = float.NegativeInfinity;
        var exit = maxDistance;
        normal = -direction;
        for (var i = 0; i < m_normals.Length; i++)
        {
            var along = Vector3.Dot(m_normals[i], direction);
            var room = m_offsets[i] - Vector3.Dot(m_normals[i], origin);
            if (MathF.Abs(along) < 1e-9f)
            {
                // A ray parallel to the face never crosses its plane, so starting outside it rules
                // out a hit.
                if (room < 0f)
                {
                    distance = 0f;
                    return false;
                }
                continue;
            }
            var t = room / along;
            if (along < 0f)
            {
                if (t > enter)
                {
                    enter = t;
                    normal = m_normals[i];
                }
            }
            else if (t < exit)
            {
                exit = t;
            }
            if (enter > exit)
            {
                distance = 0f;
                return false;
            }
        }
        if (exit < 0f)
        {
            distance = 0f;
            return false;
        }
        if (enter < 0f)
        {
            distance = 0f;
            normal = -direction;
            return true;
        }
        distance = enter;
        return true;
    }

    public override bool Contains(Vector3 point, float margin)
    {
        for (var i = 0; i < m_normals.Length; i++)
        {
            if (Vector3.Dot(m_normals[i], point) > m_offsets[i] - margin)
            {
                return false;
            }
        }
        return true;
    }
}
