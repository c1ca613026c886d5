using Drevik.Engine;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match;

/// <summary>
/// The root of a character model: its anchors (the pitch node that aims the head and arms, the hand that holds
/// the weapon, the back a carried flag hangs from, the point above the head for the name plate) and the one renderer
/// that draws its parts, each moved by its node, some wearing the team's colour.
/// </summary>
public sealed class CharacterConfig : Component
{
    /// <summary>Seconds a hit keeps the body flashing white, fading all the while.</summary>
    public const float HitFlashSeconds = 0.12f;

    // Per team: the rim in the team's colour keeps a figure apart from any background and far away.
    private static readonly Dictionary<Color, Material> s_materials = [];

    private PartSetRenderer m_renderer = null!;
    private ModelPartSet m_parts = null!;
    private float m_flash;
    private GameObject? m_shield;

    public CharacterStyle Style { get; internal set; } = null!;

    /// <summary>Pitches with the view: head, arms and the weapon in hand.</summary>
    public Transform RotateXRemote { get; internal set; } = null!;

    public Transform WeaponRemote { get; internal set; } = null!;

    public Transform Flag { get; internal set; } = null!;

    public Transform NamePlateAnchor { get; internal set; } = null!;

    public Color TeamColor { get; private set; } = TeamColors.Neutral;

    public PartSetRenderer Renderer => m_renderer;

    /// <summary>Hands the model to its character, whose movement animates it.</summary>
    public void Bind(Player player) => GetComponent<CharacterAnimations>()?.Bind(player);

    public void SetTeam(int team)
    {
        TeamColor = TeamColors.Body(team);
        m_renderer.Mesh = m_parts.Mesh(TeamColor);
        m_renderer.Material = MaterialOf(TeamColor);
        if (m_shield?.GetComponent<MeshRenderer>() is { } shield)
            shield.Color = TeamColor.WithAlpha(0.28f);
    }

    /// <summary>Seen from inside in first person: the body casts its shadow but is not drawn.</summary>
    public void SetShadowsOnly(bool shadowsOnly)
    {
        m_renderer.Shadows = shadowsOnly ? ShadowMode.ShadowsOnly : ShadowMode.On;
    }

    /// <summary>A hit: the body flashes white for a moment.</summary>
    public void FlashHit() => m_flash = HitFlashSeconds;

    protected override void Update()
    {
        if (m_flash <= 0f && m_renderer.Flash == 0f)
            return;
        m_flash = MathF.Max(0f, m_flash - Time.DeltaTime);
        m_renderer.Flash = 0.75f * m_flash / HitFlashSeconds;
    }

    /// <summary>Shows or hides the spawn-protection bubble.</summary>
    public void ShowShield(bool shown)
    {
        if (m_shield != null && m_shield.ActiveSelf != shown)
            m_shield.SetActive(shown);
    }

    /// <summary>Registers the renderer drawing the model's parts, in neutral colours until a team is set.</summary>
    internal void SetParts(PartSetRenderer renderer, ModelPartSet parts)
    {
        renderer.Mesh = parts.Mesh(TeamColor);
        renderer.Material = MaterialOf(TeamColor);
        renderer.Shadows = ShadowMode.On;
        m_renderer = renderer;
        m_parts = parts;
    }

    /// <summary>
    /// Smooth shading along the normals (a box's normals are its faces', so it still looks flat); colours and glows come
    /// with the mesh's vertices.
    /// </summary>
    private static Material MaterialOf(Color team)
    {
        lock (s_materials)
        {
            if (!s_materials.TryGetValue(team, out Material? material))
                s_materials.Add(team, material = new Material { Color = Color.White, FlatShading = false, Rim = 0.55f, RimColor = team });
            return material;
        }
    }

    internal void SetShield(GameObject shield)
    {
        m_shield = shield;
        shield.SetActive(false);
    }
}
