using System.Numerics;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using static Drevik.Client.Match.CharacterStyle;

namespace Drevik.Client.Match;

/// <summary>
/// Builds character models from primitives: legs, hips, torso, a head and two arms held forward to aim, in the
/// look of the equipped character item, with team-coloured plates, visor and shoulders. Models face −Z and
/// stand on the origin.
/// </summary>
public static class CharacterModels
{
    /// <summary>
    /// Degrees the hanging arm is raised toward −Z: 0 would leave it straight down, 90 would hold
    /// it level.
    /// </summary>
    private const float ArmPitch = 72f;
    /// <summary>
    /// Degrees of yaw, multiplied by the arm's side so that both arms turn toward the middle.
    /// </summary>
    private const float ArmInward = 11f;

    /// <summary>Our characters by the model name their item rows give.</summary>
    public static readonly IReadOnlyDictionary<string, CharacterStyle> Styles = new Dictionary<string, CharacterStyle>
    {
        ["Vell"] = new("Vell", 1.0f, 0.95f, new(58, 72, 88), new(222, 200, 158), new(232, 190, 160), HeadShape.Round, Gear.Antenna),
        ["Brakk"] = new("Brakk", 1.04f, 1.28f, new(98, 72, 50), new(64, 62, 66), new(156, 112, 82), HeadShape.Box, Gear.HeavyShoulders),
        ["Oriel"] = new("Oriel", 1.1f, 0.88f, new(36, 112, 124), new(206, 236, 226), new(172, 212, 224), HeadShape.Dome, Gear.Crest),
        ["Tamsin"] = new("Tamsin", 0.95f, 1.0f, new(156, 112, 58), new(72, 60, 54), new(206, 152, 122), HeadShape.Round, Gear.Goggles | Gear.Backpack),
        ["Quillon"] = new("Quillon", 1.0f, 1.05f, new(72, 60, 116), new(232, 182, 90), new(184, 160, 214), HeadShape.Round, Gear.Quills),
        ["Mott"] = new("Mott", 0.9f, 1.34f, new(162, 168, 174), new(82, 88, 98), new(206, 210, 216), HeadShape.Box, Gear.Antenna | Gear.Backpack),
        ["Cinderwake"] = new("Cinderwake", 1.08f, 1.1f, new(44, 34, 32), new(255, 122, 40), new(92, 62, 56), HeadShape.Round, Gear.Horns, 0.8f),
    };

    /// <summary>The look of characters whose item names no model we know.</summary>
    public static CharacterStyle DefaultStyle => Styles["Vell"];

    /// <summary>The style a character item names by its model resource ("Customization/Characters/Vell").</summary>
    public static CharacterStyle StyleOf(CharacterItemRow? item)
    {
        // A path without a slash is taken whole, since LastIndexOf gives −1 and the slice then
        // starts at 0. A missing item or prefab becomes an empty name, which matches no style.
        string? prefab = item?.Prefab;
        string name = prefab == null ? "" : prefab[(prefab.LastIndexOf('/') + 1)..];
        // The match is case-sensitive: "Customization/Characters/Brakk" finds Brakk, but "brakk"
        // falls back to the default look instead of failing.
        return Styles.TryGetValue(name, out CharacterStyle? style) ? style : DefaultStyle;
    }

    /// <summary>Creates the model of <paramref name="item"/> under <paramref name="parent"/>.</summary>
    public static CharacterConfig Create(GameHost host, CharacterItemRow? item, Transform? parent)
    {
        CharacterStyle style = StyleOf(item);
        GameObject model = host.Instantiate(new Template("Model " + style.Name, root => Build(root, style)), parent);
        return model.GetRequiredComponent<CharacterConfig>();
    }

    private static void Build(GameObject root, CharacterStyle style)
    {
        var config = root.AddComponent(new CharacterConfig { Style = style });
        var animations = root.AddComponent<CharacterAnimations>();
        var parts = new PartBuilder(style);
        float h = style.Height, b = style.Bulk;
        float hipY = 0.92f * h;
        float shoulderY = hipY + 0.56f * h;

        // Everything above the feet bobs with the stride.
        GameObject body = root.CreateChild("Body");
        animations.Body = body.Transform;

        animations.LegLeft = Leg(parts, body, "LegLeft", -0.1f * b, hipY, style);
        animations.LegRight = Leg(parts, body, "LegRight", 0.1f * b, hipY, style);
        parts.Add(body, ModelMeshes.BevelledBox(new Vector3(0.34f * b, 0.16f * h, 0.22f * b), 0.85f), style.Suit, new Vector3(0, hipY, 0));
        parts.Add(body, ModelMeshes.BevelledBox(new Vector3(0.38f * b, 0.07f * h, 0.25f * b)), style.Trim, new Vector3(0, hipY + 0.08f * h, 0), glow: true);
        // A chest wider than the waist; the slimmer the build, the more it narrows.
        float taper = Math.Clamp(0.45f + 0.3f * b, 0.6f, 0.9f);
        parts.Add(body, ModelMeshes.BevelledBox(new Vector3(0.48f * b, 0.48f * h, 0.28f * b), taper), style.Suit, new Vector3(0, hipY + 0.34f * h, 0));
        // Team colour front and back over most of the chest, readable from any side, narrowing with it.
        float plateTaper = 1f - (1f - taper) * 0.3f / 0.48f;
        parts.Team(body, ModelMeshes.BevelledBox(new Vector3(0.44f * b, 0.3f * h, 0.05f), plateTaper), new Vector3(0, hipY + 0.4f * h, -0.14f * b));
        parts.Team(body, ModelMeshes.BevelledBox(new Vector3(0.42f * b, 0.26f * h, 0.04f), plateTaper), new Vector3(0, hipY + 0.4f * h, 0.135f * b));
        parts.Add(body, ModelMeshes.BevelledBox(new Vector3(0.34f * b, 0.05f * h, 0.22f * b)), style.Trim, new Vector3(0, shoulderY - 0.02f * h, 0), glow: true);
        if (style.Wears.HasFlag(Gear.Backpack))
        {
            parts.Add(body, ModelMeshes.BevelledBox(new Vector3(0.32f * b, 0.34f * h, 0.14f), 0.9f), style.Trim, new Vector3(0, hipY + 0.36f * h, 0.2f * b), glow: true);
            parts.Team(body, ModelMeshes.Box(new Vector3(0.2f * b, 0.04f, 0.02f)), new Vector3(0, hipY + 0.46f * h, 0.275f * b + 0.01f), emission: 0.7f);
        }
        if (style.Wears.HasFlag(Gear.Quills))
        {
            for (int i = 0; i < 5; i++)
            {
                float x = (i - 2) * 0.08f * b;
                parts.Add(body, ModelMeshes.Cone(0.035f, 0.26f + 0.05f * (2 - Math.Abs(i - 2))), style.Trim,
                    new Vector3(x, hipY + 0.44f * h, 0.12f * b), glow: true, rotation: Euler.ToQuaternion(-55f, 0f, -x * 90f));
            }
        }

        GameObject aim = body.CreateChild("Aim");
        aim.Transform.LocalPosition = new Vector3(0, shoulderY, 0);
        config.RotateXRemote = aim.Transform;
        Head(parts, aim, style);
        (animations.ArmLeft, animations.ArmLeftPose) = Arm(parts, aim, "ArmLeft", -1f, style);
        (animations.ArmRight, animations.ArmRightPose) = Arm(parts, aim, "ArmRight", 1f, style);

        parts.AddTo(config);

        GameObject weapon = aim.CreateChild("WeaponRemote");
        weapon.Transform.LocalPosition = new Vector3(0.28f * b, 0, 0)
            + Vector3.Transform(new Vector3(0, -0.56f * h, 0), animations.ArmRightPose);
        config.WeaponRemote = weapon.Transform;

        GameObject flag = root.CreateChild("FlagAnchor");
        flag.Transform.LocalPosition = new Vector3(0, shoulderY - 0.12f * h, 0.2f * b);
        config.Flag = flag.Transform;

        GameObject plate = root.CreateChild("NamePlate");
        plate.Transform.LocalPosition = new Vector3(0, shoulderY + 0.72f * h, 0);
        config.NamePlateAnchor = plate.Transform;

        GameObject shield = root.CreateChild("Shield");
        shield.Transform.LocalPosition = new Vector3(0, 0.95f * h, 0);
        shield.AddComponent(new MeshRenderer
        {
            Mesh = ModelMeshes.Sphere(1.15f * MathF.Max(h, b * 0.9f)),
            Material = new Material { Color = Color.White, FlatShading = false, Emission = 0.5f },
            Shadows = ShadowMode.Off,
        });
        config.SetShield(shield);
    }

    private static Transform Leg(PartBuilder parts, GameObject body, string name, float x, float hipY, CharacterStyle style)
    {
        float h = style.Height, b = style.Bulk;
        GameObject pivot = body.CreateChild(name);
        pivot.Transform.LocalPosition = new Vector3(x, hipY, 0);
        // Thigh to ankle, narrowing down.
        parts.Add(pivot, ModelMeshes.BevelledBox(new Vector3(0.18f * b, 0.84f * h, 0.18f * b), 0.7f), style.Suit, new Vector3(0, -0.42f * h, 0));
        parts.Team(pivot, ModelMeshes.BevelledBox(new Vector3(0.2f * b, 0.3f * h, 0.2f * b), 0.9f), new Vector3(0, -0.2f * h, 0));
        parts.Add(pivot, ModelMeshes.BevelledBox(new Vector3(0.15f * b, 0.1f * h, 0.27f * b)), style.Trim,
            new Vector3(0, -hipY + 0.05f * h, -0.03f), glow: true);
        return pivot.Transform;
    }

    private static (Transform Pivot, Quaternion Pose) Arm(PartBuilder parts, GameObject aim, string name, float side, CharacterStyle style)
    {
        float h = style.Height, b = style.Bulk;
        GameObject pivot = aim.CreateChild(name);
        pivot.Transform.LocalPosition = new Vector3(side * 0.28f * b, 0, 0);
        // Held forward to aim, both hands meeting in front of the chest.
        Quaternion pose = Euler.ToQuaternion(ArmPitch, side * ArmInward, 0f);
        pivot.Transform.LocalRotation = pose;
        if (style.Wears.HasFlag(Gear.HeavyShoulders))
            parts.Team(aim, ModelMeshes.BevelledBox(new Vector3(0.26f * b, 0.14f, 0.26f * b)), new Vector3(side * 0.3f * b, 0.05f, 0));
        else
            parts.Team(aim, ModelMeshes.Sphere(0.105f * b), new Vector3(side * 0.28f * b, 0.01f, 0));
        // Shoulder to wrist, narrowing down to the glove.
        parts.Add(pivot, ModelMeshes.BevelledBox(new Vector3(0.15f * b, 0.52f * h, 0.15f * b), 0.75f), style.Suit, new Vector3(0, -0.26f * h, 0));
        parts.Team(pivot, ModelMeshes.BevelledBox(new Vector3(0.17f * b, 0.22f * h, 0.17f * b), 0.9f), new Vector3(0, -0.1f * h, 0));
        parts.Add(pivot, ModelMeshes.Sphere(0.08f * b), style.Trim, new Vector3(0, -0.54f * h, 0), glow: true);
        return (pivot.Transform, pose);
    }

    private static void Head(PartBuilder parts, GameObject aim, CharacterStyle style)
    {
        float h = style.Height;
        // The head turns with the aim: its parts join the aim's mesh, raised to the neck.
        var neck = new Vector3(0, 0.16f * h, 0);
        parts.Add(aim, ModelMeshes.Cylinder(0.065f, 0.14f), style.Skin, neck + new Vector3(0, -0.04f, 0));
        float front;
        float top;
        switch (style.Head)
        {
            case HeadShape.Box:
                parts.Add(aim, ModelMeshes.BevelledBox(new Vector3(0.32f, 0.3f, 0.3f)), style.Skin, neck + new Vector3(0, 0.16f, 0));
                front = 0.15f;
                top = 0.31f;
                break;
            case HeadShape.Dome:
                parts.Add(aim, ModelMeshes.Capsule(0.15f, 0.44f), style.Skin, neck + new Vector3(0, 0.2f, 0));
                front = 0.15f;
                top = 0.42f;
                break;
            default:
                parts.Add(aim, ModelMeshes.Sphere(0.175f), style.Skin, neck + new Vector3(0, 0.16f, 0));
                // A helmet over the crown and the back of the head, the face showing below its rim.
                parts.Add(aim, ModelMeshes.Sphere(0.19f), style.Suit, neck + new Vector3(0, 0.2f, 0.035f));
                front = 0.16f;
                top = 0.39f;
                break;
        }
        parts.Team(aim, ModelMeshes.BevelledBox(new Vector3(0.28f, 0.08f, 0.07f), 0.9f), neck + new Vector3(0, 0.18f, -front), emission: 0.75f);
        if (style.Wears.HasFlag(Gear.Antenna))
        {
            parts.Add(aim, ModelMeshes.Cylinder(0.014f, 0.3f), style.Trim, neck + new Vector3(0.09f, top + 0.13f, 0.03f));
            parts.Team(aim, ModelMeshes.Sphere(0.042f), neck + new Vector3(0.09f, top + 0.29f, 0.03f), emission: 0.8f);
        }
        if (style.Wears.HasFlag(Gear.Horns))
        {
            foreach (float side in (float[])[-1f, 1f])
            {
                parts.Add(aim, ModelMeshes.Cone(0.055f, 0.24f), style.Trim,
                    neck + new Vector3(side * 0.12f, top - 0.06f, 0.02f), glow: true, rotation: Euler.ToQuaternion(12f, 0f, -side * 32f));
            }
        }
        if (style.Wears.HasFlag(Gear.Crest))
            parts.Add(aim, ModelMeshes.BevelledBox(new Vector3(0.04f, 0.14f, 0.34f)), style.Trim, neck + new Vector3(0, top - 0.02f, 0.02f), glow: true);
        if (style.Wears.HasFlag(Gear.Goggles))
        {
            parts.Add(aim, ModelMeshes.BevelledBox(new Vector3(0.36f, 0.05f, 0.34f)), style.Trim, neck + new Vector3(0, 0.26f, 0));
            foreach (float side in (float[])[-1f, 1f])
            {
                parts.Add(aim, ModelMeshes.Cylinder(0.055f, 0.06f), style.Trim,
                    neck + new Vector3(side * 0.075f, 0.27f, -front - 0.01f), glow: true, rotation: Euler.ToQuaternion(90f, 0f, 0f));
            }
        }
    }

    /// <summary>
    /// Gathers a model's coloured parts by the node they move with, then gives the model one renderer drawing all of
    /// them in a single call, each part moved by its node. Plates, bands and lights set into bigger parts cast their
    /// shadows with them.
    /// </summary>
    private sealed class PartBuilder(CharacterStyle style)
    {
        private readonly List<GameObject> m_nodes = [];
        private readonly ModelPartSet m_parts = new(style);

        public void Add(GameObject node, Mesh mesh, Color color, Vector3 position, bool glow = false, Quaternion? rotation = null) =>
            Attach(node, mesh, color, glow ? style.Glow : 0f, position, rotation, team: false);

        /// <summary>A part in the team's colour; <paramref name="emission"/> makes it glow (visors, lights).</summary>
        public void Team(GameObject node, Mesh mesh, Vector3 position, float emission = 0f) =>
            Attach(node, mesh, TeamColors.Neutral, emission, position, rotation: null, team: true);

        /// <summary>Gives the model its renderer and registers it with the model's config.</summary>
        public void AddTo(CharacterConfig config)
        {
            float h = style.Height, b = style.Bulk;
            config.SetParts(config.GameObject.AddComponent(new PartSetRenderer
            {
                Parts = [.. m_nodes.Select(node => node.Transform)],
                // Standing, crouching or striding, arms up or down: the figure stays within this box.
                Bounds = new BoundingBox(new Vector3(-0.9f * b, -0.2f, -0.9f * b), new Vector3(0.9f * b, 2.6f * h, 0.9f * b)),
                ShadowMesh = m_parts.ShadowMesh(),
            }), m_parts);
        }

        private void Attach(GameObject node, Mesh mesh, Color color, float emission, Vector3 position, Quaternion? rotation, bool team)
        {
            int index = m_nodes.IndexOf(node);
            if (index < 0)
            {
                m_nodes.Add(node);
                index = m_nodes.Count - 1;
            }
            Matrix4x4 placement = Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);
            m_parts.Add((byte)(index + 1), mesh, placement, color, emission, team);
        }
    }
}
