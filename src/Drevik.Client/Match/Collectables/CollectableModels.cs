using Drevik.Engine;
using Drevik.Engine.Rendering;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match.Collectables;

/// <summary>
/// The look of the pickups, by the model name their rows give: health packs with a glowing cross, the vigor
/// core, and ammunition crates striped in their weapon's colour.
/// </summary>
public static class CollectableModels
{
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
        switch (name)
        {
            case "HealthSmall":
                HealthPack(content, 0.42f);
                return Health;
            case "HealthLarge":
                HealthPack(content, 0.6f);
                return Health;
            case "VigorCore":
                Part(content, ModelMeshes.Sphere(0.28f), Vector3.Zero, new Material { Color = Vigor, Emission = 0.85f, FlatShading = false });
                Part(content, ModelMeshes.Cylinder(0.46f, 0.05f), Vector3.Zero, Material.Lit(new Color(96, 82, 60)));
                return Vigor;
            default:
                Color stripe = Stripes[(int)((uint)StableHash(name) % (uint)Stripes.Length)];
                Part(content, ModelMeshes.Box(new Vector3(0.62f, 0.42f, 0.46f)), Vector3.Zero, Material.Lit(new Color(70, 76, 62)));
                Part(content, ModelMeshes.Box(new Vector3(0.64f, 0.1f, 0.48f)), new Vector3(0, 0.08f, 0), new Material { Color = stripe, Emission = 0.7f });
                Part(content, ModelMeshes.Box(new Vector3(0.5f, 0.04f, 0.34f)), new Vector3(0, 0.23f, 0), Material.Lit(new Color(104, 110, 92)));
                return stripe;
        }
    }

    private static void HealthPack(GameObject content, float size)
    {
        Part(content, ModelMeshes.Box(new Vector3(size, size * 0.55f, size)), Vector3.Zero, Material.Lit(new Color(236, 238, 242)));
        var glow = new Material { Color = Health, Emission = 0.9f };
        float top = size * 0.28f;
        Part(content, ModelMeshes.Box(new Vector3(size * 0.62f, 0.04f, size * 0.2f)), new Vector3(0, top, 0), glow);
        Part(content, ModelMeshes.Box(new Vector3(size * 0.2f, 0.04f, size * 0.62f)), new Vector3(0, top, 0), glow);
    }

    private static void Part(GameObject parent, Mesh mesh, Vector3 position, Material material)
    {
        GameObject part = parent.CreateChild("Part");
        part.Transform.LocalPosition = position;
        part.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
    }

    /// <summary>The same number for the same name in every run (string hashes are randomised per process).</summary>
    private static int StableHash(string text)
    {
        int hash = 17;
        foreach (char c in text)
            hash = unchecked(hash * 31 + c);
        return hash;
    }
}
