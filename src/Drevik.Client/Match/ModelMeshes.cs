using System.Collections.Concurrent;
using System.Numerics;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match;

/// <summary>
/// The primitive meshes our models are built from, made once per size and shared by every model, so that a
/// dozen characters upload each shape once. Spheres and capsules get facets by their size: a glove needs fewer
/// than a head, and every triangle is shaded twice a frame (the shadow map and the view) for every character.
/// </summary>
public static class ModelMeshes
{
    /// <summary>Cuts a quarter of a part's thinnest side off each edge: round enough to read, still a box.</summary>
    private const float BevelShare = 0.25f;

    private static readonly ConcurrentDictionary<(string Kind, Vector3 Size), Mesh> s_meshes = new();

    public static Mesh Box(Vector3 size) => s_meshes.GetOrAdd(("box", size), key => Mesh.CreateBox(key.Size));

    /// <summary>A box with cut edges, its bottom narrowed by <paramref name="taper"/>; the cut is a share of the thinnest side.</summary>
    public static Mesh BevelledBox(Vector3 size, float taper = 1f) =>
        s_meshes.GetOrAdd(("bevelled" + taper, size), key => Mesh.CreateBevelledBox(key.Size, BevelShare * MathF.Min(key.Size.X, MathF.Min(key.Size.Y, key.Size.Z)), taper));

    public static Mesh Sphere(float radius) =>
        s_meshes.GetOrAdd(("sphere", new Vector3(radius)), key => Mesh.CreateSphere(key.Size.X, Rings(key.Size.X), Segments(key.Size.X)));

    /// <summary>A capsule along Y, <paramref name="height"/> including both caps.</summary>
    public static Mesh Capsule(float radius, float height) =>
        s_meshes.GetOrAdd(("capsule", new Vector3(radius, height, 0)), key => Mesh.CreateCapsule(key.Size.X, key.Size.Y, Rings(key.Size.X), Segments(key.Size.X)));

    public static Mesh Cylinder(float radius, float height) =>
        s_meshes.GetOrAdd(("cylinder", new Vector3(radius, height, 0)), key => Mesh.CreateCylinder(key.Size.X, key.Size.Y, 14));

    /// <summary>A cone standing on its base at the origin, its tip <paramref name="height"/> up.</summary>
    public static Mesh Cone(float radius, float height) =>
        s_meshes.GetOrAdd(("cone", new Vector3(radius, height, 0)), key => CreateCone(key.Size.X, key.Size.Y, 10));

    /// <summary>Facets round the axis: 8 for a hand, 16 for a head (radius 0.175) and anything larger.</summary>
    private static int Segments(float radius) => Math.Clamp((int)MathF.Round(radius * 90f), 8, 16);

    private static int Rings(float radius) => Segments(radius) * 5 / 8;

    private static Mesh CreateCone(float radius, float height, int segments)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var tip = new Vector3(0, height, 0);
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var p0 = new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            var p1 = new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            int i = vertices.Count;
            vertices.AddRange([p0, p1, tip, p1, p0, Vector3.Zero]);
            triangles.AddRange([i, i + 1, i + 2, i + 3, i + 4, i + 5]);
        }
        Vector3[] verts = [.. vertices];
        int[] tris = [.. triangles];
        return new Mesh(verts, tris, Mesh.ComputeNormals(verts, tris));
    }
}
