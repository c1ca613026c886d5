using System.Numerics;
using Drevik.Data.Arenas.Geometry;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match;

/// <summary>
/// The drawn faces of arena blocks: flat (each face its own vertices and normal), with texture coordinates running
/// 0..1 across each face for the edge lines, and given the arena's solids, cut into cells whose corners are
/// darkened where other blocks crowd them (corners, the foot of a wall, the underside of a ledge).
/// </summary>
public static class ArenaSurfaces
{
    /// <summary>Longest side of a cell: the darkening spreads over a cell, so a big floor needs many.</summary>
    private const float CellSize = 3f;

    /// <summary>How far from the face the crowding is felt.</summary>
    private const float Reach = 0.7f;

    public static Mesh Faces(IEnumerable<BlockFace> faces, ArenaGeometry? solids)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        foreach (BlockFace face in faces)
        {
            IReadOnlyList<Vector3> corners = face.Vertices;
            Vector3 across = Vector3.Normalize(corners[1] - corners[0]);
            Vector3 up = Vector3.Cross(face.Normal, across);
            (Vector2 min, Vector2 max) = Extent(corners, corners[0], across, up);
            Vector2 size = Vector2.Max(max - min, new Vector2(1e-4f));
            int first = vertices.Count;
            void Add(Vector3 p)
            {
                var flat = new Vector2(Vector3.Dot(p - corners[0], across), Vector3.Dot(p - corners[0], up));
                vertices.Add(p);
                normals.Add(face.Normal);
                uvs.Add((flat - min) / size);
                byte light = solids == null ? (byte)255 : (byte)(255 * Openness(solids, p, face.Normal, across, up));
                colors.Add(new Color(light, light, light));
            }
            if (solids != null && corners.Count == 4)
            {
                // A quad cut into a grid of cells, each corner shared by the cells round it.
                int columns = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(corners[0], corners[1]) / CellSize));
                int rows = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(corners[0], corners[3]) / CellSize));
                for (int r = 0; r <= rows; r++)
                {
                    for (int c = 0; c <= columns; c++)
                    {
                        float s = (float)c / columns, t = (float)r / rows;
                        Add(Vector3.Lerp(Vector3.Lerp(corners[0], corners[1], s), Vector3.Lerp(corners[3], corners[2], s), t));
                    }
                }
                for (int r = 0; r < rows; r++)
                {
                    for (int c = 0; c < columns; c++)
                    {
                        int a = first + r * (columns + 1) + c, b = a + 1, d = a + columns + 1, e = d + 1;
                        triangles.AddRange([a, b, e, a, e, d]);
                    }
                }
                continue;
            }
            foreach (Vector3 corner in corners)
                Add(corner);
            for (int i = 2; i < corners.Count; i++)
                triangles.AddRange([first, first + i - 1, first + i]);
        }
        return new Mesh([.. vertices], [.. triangles], [.. normals], [.. uvs], solids != null ? [.. colors] : null);
    }

    /// <summary>1 in the open, down to 0.45 where most points just off the face lie inside other solids.</summary>
    private static float Openness(ArenaGeometry solids, Vector3 p, Vector3 normal, Vector3 across, Vector3 up)
    {
        Vector3 off = p + normal * (Reach * 0.5f);
        int inside = 0;
        foreach ((float a, float b) in (ReadOnlySpan<(float, float)>)[(1, 1), (1, -1), (-1, 1), (-1, -1), (0, 0)])
        {
            if (solids.IsInsideSolid(off + (across * a + up * b) * Reach))
                inside++;
        }
        return 1f - 0.55f * inside / 5f;
    }

    private static (Vector2 Min, Vector2 Max) Extent(IReadOnlyList<Vector3> corners, Vector3 origin, Vector3 across, Vector3 up)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (Vector3 p in corners)
        {
            var flat = new Vector2(Vector3.Dot(p - origin, across), Vector3.Dot(p - origin, up));
            min = Vector2.Min(min, flat);
            max = Vector2.Max(max, flat);
        }
        return (min, max);
    }
}
