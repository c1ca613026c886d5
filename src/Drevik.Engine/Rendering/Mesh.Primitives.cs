using System.Numerics;

namespace Drevik.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>A box centred on the origin, with sharp edges (own vertices per face).</summary>
    public static Mesh CreateBox(Vector3 size)
    {
        // Half-sizes: a box of (2, 4, 6) gives h = (1, 2, 3). Six faces of four vertices make 24
        // vertices and 12 triangles.
        Vector3 h = size * 0.5f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 v)
        {
            // u × v = normal keeps the face counter-clockwise seen from outside.
            Vector3 centre = normal * MathF.Abs(Vector3.Dot(normal, h));
            // Abs keeps the direction of u: for u = -Z the dot product is -3, and multiplying by
            // it would turn the edge back to +Z and reverse the winding. The +X face of that box
            // starts at (1, -2, 3).
            Vector3 hu = u * MathF.Abs(Vector3.Dot(u, h));
            Vector3 hv = v * MathF.Abs(Vector3.Dot(v, h));
            int start = vertices.Count;
            vertices.Add(centre - hu - hv);
            vertices.Add(centre + hu - hv);
            vertices.Add(centre + hu + hv);
            vertices.Add(centre - hu + hv);
            for (int i = 0; i < 4; i++)
                normals.Add(normal);
            // V runs downwards, so the corners at -v take 1 and those at +v take 0.
            uvs.AddRange([new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return new Mesh([.. vertices], [.. triangles], [.. normals], [.. uvs]);
    }

    public static Mesh CreateCube(float size = 1f) => CreateBox(new Vector3(size));

    /// <summary>
    /// A box centred on the origin with its edges and corners cut off by <paramref name="bevel"/> (kept below half its
    /// thinnest side), so light catches the edges and the shape reads rounder. <paramref name="taper"/> (0 to 1] narrows
    /// the bottom's width and depth against the top, a chest over a waist. Every face keeps its own vertices and flat
    /// normal.
    /// </summary>
    public static Mesh CreateBevelledBox(Vector3 size, float bevel, float taper = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bevel);
        if (taper is <= 0f or > 1f)
            throw new ArgumentOutOfRangeException(nameof(taper), taper, "The bottom can only be narrower than the top.");
        Vector3 h = size * 0.5f;
        float r = MathF.Min(bevel, 0.9f * MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();

        // The corner (sx, sy, sz)'s point on the face across the given axis.
        Vector3 Point(int sx, int sy, int sz, int axis)
        {
            var p = new Vector3(sx * (h.X - r), sy * (h.Y - r), sz * (h.Z - r));
            if (axis == 0)
                p.X = sx * h.X;
            else if (axis == 1)
                p.Y = sy * h.Y;
            else
                p.Z = sz * h.Z;
            // Narrowing between the bottom's and the top's cuts, which stay flat rings.
            float scale = taper + (1f - taper) * Math.Clamp((p.Y + h.Y - r) / (size.Y - 2f * r), 0f, 1f);
            return new Vector3(p.X * scale, p.Y, p.Z * scale);
        }
        Vector3 At(int axis, int along, int b, int sb, int c, int sc, int pointAxis)
        {
            Span<int> s = stackalloc int[3];
            s[axis] = along;
            s[b] = sb;
            s[c] = sc;
            return Point(s[0], s[1], s[2], pointAxis);
        }
        void Polygon(params ReadOnlySpan<Vector3> points)
        {
            Vector3 normal = points.Length == 3
                ? Vector3.Cross(points[1] - points[0], points[2] - points[0])
                : Vector3.Cross(points[2] - points[0], points[3] - points[1]);
            Vector3 centre = Vector3.Zero;
            foreach (Vector3 point in points)
                centre += point / points.Length;
            // Listed in order round the face; flipped where that runs clockwise seen from outside.
            bool flip = Vector3.Dot(normal, centre) < 0f;
            normal = Vector3.Normalize(flip ? -normal : normal);
            int start = vertices.Count;
            for (int i = 0; i < points.Length; i++)
            {
                vertices.Add(points[flip ? points.Length - 1 - i : i]);
                normals.Add(normal);
            }
            for (int i = 1; i + 1 < points.Length; i++)
                triangles.AddRange([start, start + i, start + i + 1]);
        }

        for (int axis = 0; axis < 3; axis++)
        {
            int b = (axis + 1) % 3, c = (axis + 2) % 3;
            foreach (int side in (int[])[-1, 1])
            {
                // The flat face across the axis, and the cut along the axis's edge between faces b and c.
                Polygon(At(axis, side, b, -1, c, -1, axis), At(axis, side, b, 1, c, -1, axis),
                    At(axis, side, b, 1, c, 1, axis), At(axis, side, b, -1, c, 1, axis));
                foreach (int sc in (int[])[-1, 1])
                {
                    Polygon(At(axis, -1, b, side, c, sc, b), At(axis, 1, b, side, c, sc, b),
                        At(axis, 1, b, side, c, sc, c), At(axis, -1, b, side, c, sc, c));
                }
            }
        }
        foreach (int sx in (int[])[-1, 1])
        {
            foreach (int sy in (int[])[-1, 1])
            {
                foreach (int sz in (int[])[-1, 1])
                    Polygon(Point(sx, sy, sz, 0), Point(sx, sy, sz, 1), Point(sx, sy, sz, 2));
            }
        }
        return new Mesh([.. vertices], [.. triangles], [.. normals]);
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh CreateSphere(float radius = 0.5f, int rings = 12, int segments = 18) =>
        CreateCapsuleLike(radius, 0f, rings, segments);

    /// <summary>A capsule along Y: total <paramref name="height"/> including both caps.</summary>
    public static Mesh CreateCapsule(float radius = 0.5f, float height = 2f, int rings = 12, int segments = 18) =>
        CreateCapsuleLike(radius, Math.Max(0f, height - 2f * radius), rings, segments);

    /// <summary>A closed cylinder along Y centred on the origin.</summary>
    public static Mesh CreateCylinder(float radius = 0.5f, float height = 1f, int segments = 18)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        float half = height * 0.5f;
        // The last column repeats the first, so the index loop needs no wrap-around: 18 segments
        // give 19 columns of a bottom and a top vertex. Segments must be at least 3 to enclose a
        // volume.
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            vertices.Add(n * radius + new Vector3(0, -half, 0));
            vertices.Add(n * radius + new Vector3(0, half, 0));
            normals.Add(n);
            normals.Add(n);
        }
        for (int s = 0; s < segments; s++)
        {
            int i = s * 2;
            triangles.AddRange([i, i + 2, i + 1, i + 1, i + 2, i + 3]);
        }
        // The caps have their own rim vertices, because their normals point along Y while the
        // side's point outwards; sharing them would round off the edge. Height must be positive,
        // since the sign of y picks both normal and winding.
        foreach (float y in (ReadOnlySpan<float>)[half, -half])
        {
            var up = new Vector3(0, MathF.Sign(y), 0);
            int centre = vertices.Count;
            vertices.Add(new Vector3(0, y, 0));
            normals.Add(up);
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                vertices.Add(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius));
                normals.Add(up);
            }
            for (int s = 0; s < segments; s++)
            {
                // Angles run from +Z towards +X, which is counter-clockwise seen from above; the
                // bottom cap swaps two corners to face down.
                if (y > 0)
                    triangles.AddRange([centre, centre + 1 + s, centre + 2 + s]);
                else
                    triangles.AddRange([centre, centre + 2 + s, centre + 1 + s]);
            }
        }
        return new Mesh([.. vertices], [.. triangles], [.. normals]);
    }

    /// <summary>A flat plane on XZ facing +Y, centred on the origin.</summary>
    public static Mesh CreatePlane(float width = 10f, float depth = 10f)
    {
        float w = width * 0.5f, d = depth * 0.5f;
        Vector3[] vertices = [new(-w, 0, d), new(w, 0, d), new(w, 0, -d), new(-w, 0, -d)];
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        Vector2[] uvs = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
        return new Mesh(vertices, [0, 1, 2, 0, 2, 3], normals, uvs);
    }

    /// <summary>A ramp: a wedge rising along −Z from height 0 to <paramref name="size"/>.Y.</summary>
    public static Mesh CreateRamp(Vector3 size)
    {
        // The wedge is centred on the origin: a size of (2, 1, 4) rises from y = -0.5 at z = 2 to
        // y = 0.5 at z = -2.
        Vector3 h = size * 0.5f;
        Vector3 a = new(-h.X, -h.Y, h.Z), b = new(h.X, -h.Y, h.Z);
        Vector3 c = new(h.X, -h.Y, -h.Z), d = new(-h.X, -h.Y, -h.Z);
        Vector3 e = new(h.X, h.Y, -h.Z), f = new(-h.X, h.Y, -h.Z);
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        void Tri(Vector3 p, Vector3 q, Vector3 r)
        {
            // Indices go in before the vertices, while Count is still the index of the first new
            // one. Corners are not shared, which FlatNormals relies on.
            triangles.AddRange([vertices.Count, vertices.Count + 1, vertices.Count + 2]);
            vertices.AddRange([p, q, r]);
        }
        Tri(a, b, e); Tri(a, e, f);   // slope
        Tri(a, c, b); Tri(a, d, c);   // bottom
        Tri(d, f, e); Tri(d, e, c);   // back
        Tri(a, f, d);                 // left
        Tri(b, c, e);                 // right
        Vector3[] verts = [.. vertices];
        int[] tris = [.. triangles];
        return new Mesh(verts, tris, FlatNormals(verts, tris));
    }

    /// <summary>
    /// Gives the three corners of each triangle its face normal. Each vertex must belong to one
    /// triangle, or the last one written wins, and triangles need some area for the cross product
    /// to have a direction.
    /// </summary>
    private static Vector3[] FlatNormals(Vector3[] vertices, int[] triangles)
    {
        var normals = new Vector3[vertices.Length];
        for (int t = 0; t < triangles.Length; t += 3)
        {
            Vector3 n = Vector3.Normalize(Vector3.Cross(
                vertices[triangles[t + 1]] - vertices[triangles[t]], vertices[triangles[t + 2]] - vertices[triangles[t]]));
            normals[triangles[t]] = normals[triangles[t + 1]] = normals[triangles[t + 2]] = n;
        }
        return normals;
    }

    /// <summary>
    /// Builds rows of vertices from the top pole to the bottom one; cylinder is the length of the
    /// straight part, zero for a sphere. A capsule of radius 0.5 and height 2 passes 1.
    /// </summary>
    private static Mesh CreateCapsuleLike(float radius, float cylinder, int rings, int segments)
    {
        rings = Math.Max(2, rings) & ~1; // even, so the equator splits the two caps
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        // One row more than the rings + 1 of a plain sphere, because the equator appears twice.
        // With 12 rings, rows 0 to 6 form the upper cap and rows 7 to 13 the lower; rows 6 and 7
        // both have band 6, and the straight wall lies between them.
        int rows = rings + 2;
        for (int r = 0; r < rows; r++)
        {
            // Each cap has rings/2 bands; the two equator rows coincide for a sphere.
            int band = r <= rings / 2 ? r : r - 1;
            float phi = MathF.PI * band / rings;
            float offset = r <= rings / 2 ? cylinder * 0.5f : -cylinder * 0.5f;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                vertices.Add(n * radius + new Vector3(0, offset, 0));
                normals.Add(n);
                // V follows the row number, not the distance, so the straight wall gets one row's
                // share of the texture whatever its length.
                uvs.Add(new Vector2((float)s / segments, (float)r / (rows - 1)));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rows - 1; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int i = r * stride + s;
                // Upper left, lower left, upper right, then the other half. At the poles, and
                // between the equator rows of a sphere, some triangles have no area; shading is
                // unaffected, as the normals come from the angles.
                triangles.AddRange([i, i + stride, i + 1, i + 1, i + stride, i + stride + 1]);
            }
        }
        return new Mesh([.. vertices], [.. triangles], [.. normals], [.. uvs]);
    }
}
