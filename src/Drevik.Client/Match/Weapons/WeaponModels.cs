/*
 * Turns a weapon row and a skin into a scene object with a mesh, a muzzle node and a WeaponVisuals
 * component. Create resolves the skin's look and instantiates a template whose callback calls
 * Build. Build takes the mesh and muzzle distance from s_meshes, and only a new pair of kind and
 * look runs Shape, which has a Parts builder place primitives and merges them. Models of the same
 * kind and look share one mesh, and all models share one material, so changing either for one
 * weapon changes others too.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match.Weapons;

/// <summary>
/// Builds weapon models from primitives: each weapon of the table has its own shape, each skin item its colours.
/// Models hold their grip at the origin and point along −Z; the muzzle node marks where shots leave. A model's parts
/// draw as one faceted mesh, made once per shape and skin.
/// </summary>
public static class WeaponModels
{
    /// <summary>
    /// WeaponLook is a record and compares by value, so equal looks find the same entry. Two
    /// threads missing at once may both run Shape, but one result is kept for both; that works
    /// because Shape depends on nothing but its key. Entries stay for the life of the process.
    /// </summary>
    private static readonly ConcurrentDictionary<(string? Kind, WeaponLook Look), (Mesh Mesh, float Muzzle)> s_meshes = new();
    /// <summary>
    /// Carries no colour of its own: Part writes each part's colour and emission into the mesh,
    /// which lets one material serve every skin.
    /// </summary>
    private static readonly Material s_material = new() { FlatShading = false };

    /// <summary>Skins by the model name their item rows give.</summary>
    public static readonly IReadOnlyDictionary<string, WeaponLook> Looks = new Dictionary<string, WeaponLook>
    {
        ["Carbine"] = new("Carbine", new(70, 76, 86), new(40, 42, 48), new(120, 220, 255), 0.6f),
        ["CarbineBrass"] = new("CarbineBrass", new(184, 140, 62), new(92, 64, 40), new(255, 230, 160), 0.5f),
        ["CarbineEmber"] = new("CarbineEmber", new(44, 34, 32), new(22, 20, 20), new(255, 122, 40), 0.9f),
        ["Scattergun"] = new("Scattergun", new(110, 82, 58), new(54, 56, 62), new(255, 196, 90), 0.3f),
        ["ScattergunDriftwood"] = new("ScattergunDriftwood", new(168, 150, 122), new(70, 96, 100), new(170, 240, 220), 0.4f),
        ["ArcLance"] = new("ArcLance", new(58, 64, 98), new(34, 36, 52), new(140, 190, 255), 0.8f),
        ["ArcLanceStormglass"] = new("ArcLanceStormglass", new(150, 196, 214), new(60, 80, 96), new(220, 250, 255), 1f),
        ["Longwire"] = new("Longwire", new(62, 74, 58), new(30, 32, 30), new(255, 80, 80), 0.7f),
        ["LongwireNightwire"] = new("LongwireNightwire", new(24, 24, 30), new(12, 12, 16), new(190, 110, 255), 0.9f),
        ["EmberLauncher"] = new("EmberLauncher", new(120, 64, 44), new(58, 52, 50), new(255, 160, 60), 0.6f),
        ["EmberLauncherKilnmaw"] = new("EmberLauncherKilnmaw", new(90, 80, 76), new(44, 40, 40), new(255, 96, 40), 0.8f),
        ["EmberLauncherCinder"] = new("EmberLauncherCinder", new(30, 26, 26), new(70, 20, 16), new(255, 60, 20), 1f),
        ["TumblerMortar"] = new("TumblerMortar", new(86, 102, 70), new(50, 54, 46), new(220, 240, 120), 0.4f),
        ["TumblerMortarBarnacle"] = new("TumblerMortarBarnacle", new(70, 110, 118), new(150, 140, 120), new(255, 210, 170), 0.4f),
        ["DriftMine"] = new("DriftMine", new(96, 60, 120), new(48, 40, 58), new(255, 110, 220), 0.8f),
        ["DriftMineLantern"] = new("DriftMineLantern", new(140, 100, 50), new(64, 50, 36), new(255, 220, 110), 1f),
    };

    /// <summary>The colours of a skin; skins naming no model we know get the first weapon's.</summary>
    public static WeaponLook LookOf(WeaponItemRow? skin) =>
        Looks.TryGetValue(ModelNames.Of(skin?.Prefab), out WeaponLook? look) ? look : Looks["Carbine"];

    /// <summary>Creates the model of <paramref name="weapon"/> in <paramref name="skin"/> under <paramref name="parent"/>, effects from <paramref name="fx"/>.</summary>
    public static WeaponVisuals Create(GameHost host, WeaponRow weapon, WeaponItemRow? skin, WeaponFXItemRow? fx, Transform? parent)
    {
        WeaponLook look = LookOf(skin);
        // Build runs as an argument of Init, so the mesh and muzzle node exist before Init starts.
        // The lookup after Instantiate relies on this callback having added the component by then.
        GameObject model = host.Instantiate(new Template("Weapon " + look.Name, root =>
        {
            var visuals = root.AddComponent(new WeaponVisuals());
            visuals.Init(weapon, look, WeaponEffects.StyleOf(fx), Build(root, weapon.IDText, look));
        }), parent);
        return model.GetRequiredComponent<WeaponVisuals>();
    }

    /// <summary>Builds the shape on <paramref name="root"/> and returns the muzzle node.</summary>
    private static Transform Build(GameObject root, string? kind, WeaponLook look)
    {
        (Mesh mesh, float muzzle) = s_meshes.GetOrAdd((kind, look), key => Shape(key.Kind, key.Look));
        root.AddComponent(new MeshRenderer { Mesh = mesh, Material = s_material });
        GameObject node = root.CreateChild("Muzzle");
        // The shapes return a positive distance, negated here because models point along −Z: the
        // carbine's 0.47 puts the node at (0, 0.06, -0.47). The height 0.06 is also the default of
        // Barrel and Ring.
        node.Transform.LocalPosition = new Vector3(0f, 0.06f, -muzzle);
        return node.Transform;
    }

    /// <summary>
    /// The shape method must run before Placed is read, since it fills that list while working out
    /// the muzzle distance. A null or unlisted kind gets the carbine's shape.
    /// </summary>
    private static (Mesh Mesh, float Muzzle) Shape(string? kind, WeaponLook look)
    {
        var parts = new Parts(look);
        float muzzle = kind switch
        {
            "scatter" => parts.Scattergun(),
            "arc" => parts.ArcLance(),
            "longwire" => parts.Longwire(),
            "ember" => parts.EmberLauncher(),
            "tumbler" => parts.TumblerMortar(),
            "driftmine" => parts.DriftMine(),
            _ => parts.Carbine(),
        };
        return (Mesh.Combine(parts.Placed).Faceted(), muzzle);
    }

    /// <summary>The part builder of one model; each shape returns how far ahead of the grip its muzzle lies.</summary>
    private sealed class Parts(WeaponLook look)
    {
        /// <summary>
        /// These three never reach a renderer; they only carry colour and emission to Part.
        /// </summary>
        private readonly Material m_body = new() { Color = look.Body };
        private readonly Material m_trim = new() { Color = look.Trim };
        private readonly Material m_accent = new() { Color = look.Accent, Emission = look.Glow };

        public List<MeshPart> Placed { get; } = [];

        /// <summary>
        /// A quarter turn about X, which lays a shape's Y axis along Z.
        /// </summary>
        private static readonly Quaternion s_alongZ = Euler.ToQuaternion(90f, 0f, 0f);

        /// <summary>
        /// The barrel is centred at -0.36 and 0.22 long, so it ends at -0.47, exactly the distance
        /// returned. Moving or lengthening a barrel means changing the returned number by hand.
        /// </summary>
        public float Carbine()
        {
            Box(m_body, new(0.07f, 0.09f, 0.34f), new(0, 0.06f, -0.08f));
            Box(m_body, new(0.06f, 0.08f, 0.16f), new(0, 0.04f, 0.16f));
            Box(m_trim, new(0.04f, 0.12f, 0.05f), new(0, -0.04f, 0.02f));
            Box(m_trim, new(0.035f, 0.1f, 0.06f), new(0, -0.02f, -0.14f));
            Barrel(m_trim, 0.017f, 0.22f, -0.36f);
            Box(m_accent, new(0.02f, 0.02f, 0.12f), new(0, 0.115f, -0.1f));
            return 0.47f;
        }

        /// <summary>
        /// The second barrel sits 0.062 to the side, just over two radii of 0.03, so the two do not
        /// overlap. Both end at -0.45, with the muzzle 0.01 ahead.
        /// </summary>
        public float Scattergun()
        {
            Box(m_body, new(0.1f, 0.1f, 0.3f), new(0, 0.05f, -0.02f));
            Box(m_body, new(0.07f, 0.09f, 0.18f), new(0, 0.02f, 0.2f));
            Box(m_trim, new(0.045f, 0.12f, 0.05f), new(0, -0.05f, 0.06f));
            Barrel(m_trim, 0.03f, 0.3f, -0.3f);
            Barrel(m_trim, 0.03f, 0.3f, -0.3f, 0.062f);
            Box(m_accent, new(0.11f, 0.03f, 0.06f), new(0, 0.06f, -0.42f));
            return 0.46f;
        }

        /// <summary>
        /// The tip sphere reaches from -0.50 to -0.56, so the muzzle at 0.55 lies just inside its
        /// front.
        /// </summary>
        public float ArcLance()
        {
            Box(m_body, new(0.08f, 0.1f, 0.3f), new(0, 0.05f, -0.02f));
            Box(m_trim, new(0.04f, 0.12f, 0.05f), new(0, -0.05f, 0.05f));
            Barrel(m_trim, 0.014f, 0.36f, -0.34f);
            // Three coils round the barrel, at -0.22, -0.31 and -0.40.
            for (int i = 0; i < 3; i++)
                Ring(m_accent, 0.045f, 0.025f, -0.22f - i * 0.09f);
            Part(ModelMeshes.Sphere(0.03f), m_accent, new(0, 0.06f, -0.53f), Quaternion.Identity);
            return 0.55f;
        }

        /// <summary>
        /// The barrel ends at -0.73, 0.01 short of the muzzle. The accent strip is shifted 0.03
        /// sideways to run beside the barrel, not inside it.
        /// </summary>
        public float Longwire()
        {
            Box(m_body, new(0.07f, 0.09f, 0.42f), new(0, 0.05f, -0.02f));
            Box(m_body, new(0.05f, 0.11f, 0.2f), new(0, 0.02f, 0.26f));
            Box(m_trim, new(0.035f, 0.12f, 0.05f), new(0, -0.05f, 0.08f));
            Barrel(m_trim, 0.013f, 0.5f, -0.48f);
            Part(ModelMeshes.Cylinder(0.025f, 0.16f), m_trim, new(0, 0.14f, -0.06f), s_alongZ);
            Box(m_accent, new(0.012f, 0.012f, 0.46f), new(0.03f, 0.06f, -0.46f));
            return 0.74f;
        }

        /// <summary>
        /// The tube lies at height 0.08, so both rings are given that height to stay concentric
        /// with it. The front ring ends at -0.405, just behind the muzzle.
        /// </summary>
        public float EmberLauncher()
        {
            Part(ModelMeshes.Cylinder(0.07f, 0.6f), m_body, new(0, 0.08f, -0.1f), s_alongZ);
            Ring(m_trim, 0.078f, 0.05f, -0.38f, 0.08f);
            Ring(m_accent, 0.074f, 0.02f, -0.3f, 0.08f);
            Box(m_trim, new(0.04f, 0.13f, 0.05f), new(0, -0.03f, 0.02f));
            Box(m_trim, new(0.04f, 0.1f, 0.05f), new(0, -0.01f, -0.16f));
            Box(m_accent, new(0.02f, 0.03f, 0.08f), new(0.06f, 0.15f, -0.04f));
            return 0.42f;
        }

        /// <summary>
        /// The sphere covers the tube's rear end at 0.06. The front ring shares the tube's height
        /// of 0.09 and reaches -0.33, just short of the muzzle.
        /// </summary>
        public float TumblerMortar()
        {
            Part(ModelMeshes.Cylinder(0.06f, 0.36f), m_body, new(0, 0.09f, -0.12f), s_alongZ);
            Part(ModelMeshes.Sphere(0.085f), m_body, new(0, 0.08f, 0.08f), Quaternion.Identity);
            Ring(m_trim, 0.07f, 0.06f, -0.3f, 0.09f);
            Box(m_trim, new(0.04f, 0.12f, 0.05f), new(0, -0.03f, 0.04f));
            Box(m_accent, new(0.13f, 0.02f, 0.02f), new(0, 0.09f, -0.2f));
            return 0.34f;
        }

        /// <summary>
        /// The accent ball spans -0.185 to -0.295, so the muzzle at 0.28 lies inside it.
        /// </summary>
        public float DriftMine()
        {
            Box(m_body, new(0.11f, 0.1f, 0.22f), new(0, 0.05f, 0f));
            Box(m_trim, new(0.04f, 0.12f, 0.05f), new(0, -0.05f, 0.04f));
            Part(ModelMeshes.Cylinder(0.05f, 0.12f), m_trim, new(0, 0.06f, -0.16f), s_alongZ);
            Part(ModelMeshes.Sphere(0.055f), m_accent, new(0, 0.06f, -0.24f), Quaternion.Identity);
            return 0.28f;
        }

        /// <summary>
        /// The centre is the middle of the barrel, so its front end lies at centre - length / 2.
        /// </summary>
        private void Barrel(Material material, float radius, float length, float centre, float x = 0f) =>
            Part(ModelMeshes.Cylinder(radius, length), material, new(x, 0.06f, centre), s_alongZ);

        /// <summary>
        /// A short cylinder that shows as a band only where its radius exceeds that of the part it
        /// surrounds; pass y when that part is not at 0.06.
        /// </summary>
        private void Ring(Material material, float radius, float length, float z, float y = 0.06f) =>
            Part(ModelMeshes.Cylinder(radius, length), material, new(0, y, z), s_alongZ);

        private void Box(Material material, Vector3 size, Vector3 position) =>
            Part(ModelMeshes.Box(size), material, position, Quaternion.Identity);

        /// <summary>
        /// System.Numerics applies the left matrix first, so the part turns about its own origin
        /// and then moves into place. Reversed, the quarter turn would carry the carbine barrel's
        /// centre from 0.36 ahead of the grip to 0.36 above or below it.
        /// </summary>
        private void Part(Mesh mesh, Material material, Vector3 position, Quaternion rotation) =>
            Placed.Add(new MeshPart(mesh, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position),
                material.Color, material.Emission));
    }
}
