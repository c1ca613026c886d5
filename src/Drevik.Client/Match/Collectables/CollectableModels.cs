using System.Collections.Concurrent;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Matrix4x4 = System.Numerics.Matrix4x4;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match.Collectables;

/// <summary>
/// The look of the pickups, by the model name their rows give: health packs with a glowing cross, the vigor
/// core, and ammunition crates striped in their weapon's colour. Each model is one mesh of coloured parts, made once
/// per model and shared by every pickup showing it: one draw a pickup instead of one a part.
/// </summary>
public static class CollectableModels
{
    // Colours and glows come with the mesh's vertices; a box's normals are its faces', so it still looks flat.
    private static readonly Material s_material = new() { Color = Color.White, FlatShading = false };
    private static readonly ConcurrentDictionary<string, (Mesh Mesh, Color Glow)> s_models = new();

    private static readonly Color Health = new(86, 232, 120);
    private static readonly Color Vigor = new(255, 206, 74);
    private static readonly Color[] Stripes =
    [
        new(255, 150, 60), new(90, 200, 255), new(200, 110, 255), new(255, 90, 110), new(120, 255, 170), new(255, 230, 90), new(110, 140, 255),
    ];

    /// <summary>Builds the model named by a row's resource path ("Prefabs/Collectables/HealthSmall") under <paramref name="content"/>.</summary>
    /// <returns>The colour of its glow, for the pickup burst.</returns>
    public static Color Build(GameObject content, string? prefab)
    {
        string name = prefab == null ? "" : prefab[(prefab.LastIndexOf('/') + 1)..];
        (Mesh mesh, Color glow) = s_models.GetOrAdd(name, Model);
        content.AddComponent(new MeshRenderer { Mesh = mesh, Material = s_material });
        return glow;
    }

    private static (Mesh Mesh, Color Glow) Model(string name)
    {
        switch (name)
        {
            case "HealthSmall":
                return (HealthPack(0.42f), Health);
            case "HealthLarge":
                return (HealthPack(0.6f), Health);
            case "VigorCore":
                return (Mesh.Combine([
                    Part(ModelMeshes.Sphere(0.28f), Vector3.Zero, Vigor, 0.85f),
                    Part(ModelMeshes.Cylinder(0.46f, 0.05f), Vector3.Zero, new Color(96, 82, 60))]), Vigor);
            default:
                Color stripe = Stripes[(int)((uint)StableHash(name) % (uint)Stripes.Length)];
                return (Mesh.Combine([
                    Part(ModelMeshes.Box(new Vector3(0.62f, 0.42f, 0.46f)), Vector3.Zero, new Color(70, 76, 62)),
                    Part(ModelMeshes.Box(new Vector3(0.64f, 0.1f, 0.48f)), new Vector3(0, 0.08f, 0), stripe, 0.7f),
                    Part(ModelMeshes.Box(new Vector3(0.5f, 0.04f, 0.34f)), new Vector3(0, 0.23f, 0), new Color(104, 110, 92))]), stripe);
        }
    }

    private static Mesh HealthPack(float size)
    {
        float top = size * 0.28f;
        return Mesh.Combine([
            Part(ModelMeshes.Box(new Vector3(size, size * 0.55f, size)), Vector3.Zero, new Color(236, 238, 242)),
            Part(ModelMeshes.Box(new Vector3(size * 0.62f, 0.04f, size * 0.2f)), new Vector3(0, top, 0), Health, 0.9f),
            Part(ModelMeshes.Box(new Vector3(size * 0.2f, 0.04f, size * 0.62f)), new Vector3(0, top, 0), Health, 0.9f)]);
    }

    private static MeshPart Part(Mesh mesh, Vector3 position, Color color, float emission = 0f) =>
        new(mesh, Matrix4x4.CreateTranslation(position), color, emission);

    /// <summary>The same number for the same name in every run (string hashes are randomised per process).</summary>
    private static int StableHash(string text)
    {
        int hash = 17;
        foreach (char c in text)
            hash = unchecked(hash * 31 + c);
        return hash;
    }
}
