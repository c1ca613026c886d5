using System.Numerics;

namespace Drevik.Engine.Rendering;

/// <summary>
/// Triangles in memory: positions, normals, texture coordinates, optionally a colour, a glow and a part per vertex,
/// and counter-clockwise front faces. The same mesh feeds drawing (uploaded on first draw) and mesh colliders, so it is
/// usable headless.
/// </summary>
public sealed partial class Mesh
{
    public Mesh(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uvs = null,
        Color[]? colors = null, float[]? emissions = null, byte[]? parts = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
            throw new ArgumentException("Triangle indices must come in threes.", nameof(triangles));
        foreach (int index in triangles)
        {
            if ((uint)index >= vertices.Length)
                throw new ArgumentException($"Index {index} is outside the {vertices.Length} vertices.", nameof(triangles));
        }
        if (normals != null && normals.Length != vertices.Length)
            throw new ArgumentException("Need one normal per vertex.", nameof(normals));
        if (uvs != null && uvs.Length != vertices.Length)
            throw new ArgumentException("Need one texture coordinate per vertex.", nameof(uvs));
        if (colors != null && colors.Length != vertices.Length)
            throw new ArgumentException("Need one colour per vertex.", nameof(colors));
        if (emissions != null && emissions.Length != vertices.Length)
            throw new ArgumentException("Need one emission per vertex.", nameof(emissions));
        if (parts != null && parts.Length != vertices.Length)
            throw new ArgumentException("Need one part per vertex.", nameof(parts));
        if (parts != null && parts.Any(part => part > MaxParts))
            throw new ArgumentException($"Parts are numbered 0 to {MaxParts}.", nameof(parts));
        Vertices = vertices;
        Triangles = triangles;
        Normals = normals ?? ComputeNormals(vertices, triangles);
        Uvs = uvs ?? new Vector2[vertices.Length];
        Colors = colors;
        Emissions = emissions;
        Parts = parts;
        Bounds = BoundingBox.FromPoints(vertices);
    }

    public Vector3[] Vertices { get; }

    public int[] Triangles { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    /// <summary>Multiplied with the material and tint when drawn; none draws as white.</summary>
    public Color[]? Colors { get; }

    /// <summary>Added to the material's emission when drawn; none adds nothing.</summary>
    public float[]? Emissions { get; }

    /// <summary>
    /// Which of a <see cref="PartSetRenderer"/>'s parts moves each vertex, 1 to <see cref="MaxParts"/>; 0 or none
    /// keeps it where the renderer itself is.
    /// </summary>
    public byte[]? Parts { get; }

    /// <summary>The most parts one mesh moves separately (the shader's table of part matrices).</summary>
    public const int MaxParts = 8;

    public BoundingBox Bounds { get; }

    public int TriangleCount => Triangles.Length / 3;

    /// <summary>Area-weighted vertex normals.</summary>
    public static Vector3[] ComputeNormals(Vector3[] vertices, int[] triangles)
    {
        var normals = new Vector3[vertices.Length];
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            Vector3 n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    /// <summary>
    /// This mesh with every triangle on vertices of its own along the face's normal: smooth shading of the copy looks
    /// as flat shading of the original, so faceted and smooth parts can share one mesh and one draw.
    /// </summary>
    public Mesh Faceted()
    {
        var vertices = new Vector3[Triangles.Length];
        var normals = new Vector3[Triangles.Length];
        var uvs = new Vector2[Triangles.Length];
        Color[]? colors = Colors == null ? null : new Color[Triangles.Length];
        float[]? emissions = Emissions == null ? null : new float[Triangles.Length];
        byte[]? parts = Parts == null ? null : new byte[Triangles.Length];
        for (int i = 0; i < Triangles.Length; i++)
        {
            int v = Triangles[i];
            vertices[i] = Vertices[v];
            uvs[i] = Uvs[v];
            colors?[i] = Colors![v];
            emissions?[i] = Emissions![v];
            parts?[i] = Parts![v];
        }
        for (int t = 0; t < vertices.Length; t += 3)
        {
            Vector3 n = Vector3.Cross(vertices[t + 1] - vertices[t], vertices[t + 2] - vertices[t]);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            normals[t] = normals[t + 1] = normals[t + 2] = n;
        }
        return new Mesh(vertices, [.. Enumerable.Range(0, vertices.Length)], normals, uvs, colors, emissions, parts);
    }

    /// <summary>Joins meshes, each moved by its matrix, into one (e.g. an arena's blocks into one collider).</summary>
    public static Mesh Combine(IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts)
    {
        Mesh painted = Combine(parts.Select(part => new MeshPart(part.Mesh, part.Transform, Color.White)));
        return new Mesh(painted.Vertices, painted.Triangles, painted.Normals, painted.Uvs);
    }

    /// <summary>
    /// Joins meshes into one that draws in a single call, each part keeping its colour, glow and the part of a
    /// <see cref="PartSetRenderer"/> that moves it.
    /// </summary>
    public static Mesh Combine(IEnumerable<MeshPart> parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var emissions = new List<float>();
        var triangles = new List<int>();
        var movers = new List<byte>();
        foreach (MeshPart part in parts)
        {
            Mesh mesh = part.Mesh;
            int offset = vertices.Count;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                vertices.Add(Vector3.Transform(mesh.Vertices[i], part.Transform));
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], part.Transform)));
                colors.Add(mesh.Colors == null ? part.Color : mesh.Colors[i] * part.Color);
                emissions.Add((mesh.Emissions?[i] ?? 0f) + part.Emission);
                movers.Add(part.Part);
            }
            uvs.AddRange(mesh.Uvs);
            foreach (int index in mesh.Triangles)
                triangles.Add(index + offset);
        }
        return new Mesh([.. vertices], [.. triangles], [.. normals], [.. uvs], [.. colors], [.. emissions],
            movers.Exists(part => part != 0) ? [.. movers] : null);
    }
}
