using System.Numerics;
using Drevik.Client.Services;
using Drevik.Engine;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match.Hook;

/// <summary>
/// A fired hook: the head that flies to the anchor, spinning its claws until it bites, and the rope from the head
/// back to the thrower. Made from the equipped hook item's look; lives until the hook is let go.
/// </summary>
public sealed class GrapplingHookVisual : Component
{
    private const float SpinDegreesPerSecond = 900f;

    private Transform m_claws = null!;
    private LineRenderer m_rope = null!;
    private bool m_hit;

    public HookStyle Style { get; private set; } = HookStyles.Default;

    /// <summary>The hook head; the rope starts here.</summary>
    public Transform HookPos => Transform;

    public SFXConfig ShootSFXConfig { get; private set; } = null!;

    public SFXConfig ReelSFXConfig { get; private set; } = null!;

    public SFXConfig HitSFXConfig { get; private set; } = null!;

    /// <summary>The head has bitten: the spin stopped and the bite was heard.</summary>
    public bool HasHit => m_hit;

    /// <summary>A new hook head of <paramref name="style"/> at <paramref name="position"/>, facing along <paramref name="rotation"/>.</summary>
    public static GrapplingHookVisual Create(Scene scene, HookStyle style, Vector3 position, Quaternion rotation)
    {
        GameObject root = scene.CreateObject("Hook " + style.Name);
        root.Transform.SetPositionAndRotation(position, rotation);
        var visual = root.AddComponent(new GrapplingHookVisual());
        visual.Build(style);
        return visual;
    }

    /// <summary>Points along the rope: enough for its sag to read as a curve.</summary>
    public const int RopePoints = 12;

    /// <summary>
    /// Strings the rope from the head to <paramref name="thrower"/> (the character's hook node), hanging down in the
    /// middle: slack while the head flies and the rope pays out, nearly straight once it pulls (<paramref name="taut"/>).
    /// </summary>
    public void DrawRope(Vector3 thrower, bool taut)
    {
        Vector3 head = HookPos.Position;
        float sag = MathF.Min(Vector3.Distance(head, thrower) * (taut ? 0.012f : 0.07f), taut ? 0.4f : 2f);
        Span<Vector3> points = stackalloc Vector3[RopePoints];
        for (int i = 0; i < RopePoints; i++)
        {
            float t = i / (RopePoints - 1f);
            points[i] = Vector3.Lerp(head, thrower, t) - Vector3.UnitY * (4f * sag * t * (1f - t));
        }
        m_rope.SetPositions(points);
        m_rope.Enabled = true;
    }

    /// <summary>The rope's two ends: the head, then the thrower.</summary>
    public (Vector3 Head, Vector3 Thrower) Rope => (m_rope.GetPosition(0), m_rope.GetPosition(m_rope.PositionCount - 1));

    public Vector3 RopePoint(int index) => m_rope.GetPosition(index);

    public bool RopeShown => m_rope.Enabled;

    /// <summary>The bite, once: the claws stop, sparks fly off the surface and the clank is heard.</summary>
    public void PlayHit()
    {
        if (m_hit)
            return;
        m_hit = true;
        HookEffects.Bite(Scene, HookPos.Position, -HookPos.Forward, Style);
        GameSounds.PlayAt(HitSFXConfig, HookPos.Position);
    }

    /// <summary>Turns the head to fly toward <paramref name="target"/>.</summary>
    public void Face(Vector3 target)
    {
        if (!m_hit)
            Transform.LookAt(target);
    }

    protected override void Update()
    {
        if (!m_hit)
            m_claws.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, SpinDegreesPerSecond * MathF.PI / 180f * Time.DeltaTime);
    }

    protected override void OnDestroy() => m_rope.GameObject.Destroy();

    private void Build(HookStyle style)
    {
        Style = style;
        ShootSFXConfig = new SFXConfig("hook", 0.65f, falloff: 45f, pitch: style.Pitch, pitchJitter: 0.04f);
        ReelSFXConfig = new SFXConfig("reel", 0.35f, falloff: 30f, pitch: style.Pitch);
        HitSFXConfig = new SFXConfig("hook-hit", 0.6f, falloff: 50f, pitch: style.Pitch, pitchJitter: 0.06f);

        var metal = new Material { Color = style.Metal };
        var accent = new Material { Color = style.Accent, Emission = style.Glow };
        GameObject head = GameObject;
        ModelParts.Add(head, ModelMeshes.Cylinder(0.07f, 0.16f), metal, Vector3.Zero, Euler.ToQuaternion(90f, 0f, 0f));
        ModelParts.Add(head, ModelMeshes.Cylinder(0.085f, 0.04f), accent, new Vector3(0, 0, 0.06f), Euler.ToQuaternion(90f, 0f, 0f));
        ModelParts.Add(head, ModelMeshes.Cone(0.05f, 0.16f), metal, new Vector3(0, 0, -0.08f), Euler.ToQuaternion(-90f, 0f, 0f));

        GameObject claws = head.CreateChild("Claws");
        m_claws = claws.Transform;
        for (int i = 0; i < style.Prongs; i++)
        {
            float around = 360f * i / style.Prongs;
            GameObject arm = claws.CreateChild("Claw");
            arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, around * MathF.PI / 180f);
            // Each claw runs back from the nose and splays outward by the style's spread, tipped with the accent.
            Quaternion lean = Euler.ToQuaternion(90f - style.Spread, 0f, 0f);
            Vector3 root = new(0f, 0.05f, -0.06f);
            ModelParts.Add(arm, ModelMeshes.Box(new Vector3(0.03f, style.ProngLength, 0.035f)), metal,
                root + Vector3.Transform(new Vector3(0, style.ProngLength * 0.5f, 0), lean), lean);
            ModelParts.Add(arm, ModelMeshes.Cone(0.028f, 0.08f), accent,
                root + Vector3.Transform(new Vector3(0, style.ProngLength, 0), lean), lean);
        }

        GameObject rope = Scene.CreateObject("Rope " + style.Name);
        m_rope = rope.AddComponent(new LineRenderer
        {
            PositionCount = 2,
            // Thick at the head, to be seen far off; thin at the thrower, who sees that end from close by.
            StartWidth = style.RopeWidth * 1.4f,
            EndWidth = style.RopeWidth * 0.35f,
            StartColor = style.Accent,
            EndColor = style.Rope,
        });
        // Drawn from the first rope update on, when both ends are known.
        m_rope.Enabled = false;
    }
}
