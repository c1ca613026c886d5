using System.Numerics;
using Drevik.Data.Arenas.Geometry;

namespace Drevik.Data.Arenas.Checks;

public static partial class ArenaDesignChecks
{
    /// <summary>No two blocks have faces in one plane, facing the same way and overlapping: the renderer
    /// would flicker between them. Faces pressed together back to back are fine, nobody sees them.</summary>
    public static IEnumerable<string> CoplanarFaces(Arena arena)
    {
        const float MinArea = 0.01f;
        var geometry = arena.Geometry;
        var faces = arena.Blocks.Select(BlockMesh.Faces).ToArray();
        for (var a = 0; a < faces.Length; a++)
        {
            var boundsA = geometry.BoundsOf(a).Expanded(0.01f);
            for (var b = a + 1; b < faces.Length; b++)
            {
                if (!boundsA.Overlaps(geometry.BoundsOf(b)))
                {
                    continue;
                }
                var area = faces[a].SelectMany(_ => faces[b], SharedArea).Max();
                if (area > MinArea)
                {
                    yield return $"{Describe(geometry, a)} and {Describe(geometry, b)} share {area:0.##} square units " +
                                 "of a face plane";
                }
            }
        }
    }

    /// <summary>The area where two faces lie on each other facing the same way; 0 for any other pair.</summary>
    private static float SharedArea(BlockFace first, BlockFace second)
    {
        const float PlaneTolerance = 0.002f;
        if (Vector3.Dot(first.Normal, second.Normal) < 0.9999f
            || MathF.Abs(first.PlaneOffset - second.PlaneOffset) > PlaneTolerance)
        {
            return 0f;
        }
        var normal = first.Normal;
        var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, normal));
        var v = Vector3.Cross(normal, u);
        Vector2 Project(Vector3 p) => new(Vector3.Dot(p, u), Vector3.Dot(p, v));
        var clipped = second.Vertices.Select(Project).ToList();
        var clip = first.Vertices.Select(Project).ToArray();
        for (var i = 0; i < clip.Length && clipped.Count > 0; i++)
        {
            clipped = ClipByEdge(clipped, clip[i], clip[(i + 1) % clip.Length]);
        }
        return Area(clipped);
    }

    /// <summary>One step of polygon clipping: keeps the part left of the edge from a to b.</summary>
    private static List<Vector2> ClipByEdge(List<Vector2> polygon, Vector2 a, Vector2 b)
    {
        float Side(Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        var result = new List<Vector2>(polygon.Count + 1);
        for (var i = 0; i < polygon.Count; i++)
        {
            var current = polygon[i];
            var next = polygon[(i + 1) % polygon.Count];
            var sideCurrent = Side(current);
            var sideNext = Side(next);
            if (sideCurrent >= 0f)
            {
                result.Add(current);
            }
            if (sideCurrent >= 0f != sideNext >= 0f)
            {
                result.Add(Vector2.Lerp(current, next, sideCurrent / (sideCurrent - sideNext)));
            }
        }
        return result;
    }

    private static float Area(List<Vector2> polygon)
    {
        var twice = 0f;
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            twice += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(twice) / 2f;
    }
}
