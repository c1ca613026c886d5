using Drevik.Engine;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match;

/// <summary>
/// The root of a character model: its anchors (the pitch node that aims the head and arms, the hand that holds
/// the weapon, the back a carried flag hangs from, the point above the head for the name plate) and its parts,
/// some of which wear the team's colour.
/// </summary>
public sealed class CharacterConfig : Component
{
    private readonly List<MeshRenderer> m_renderers = [];
    private readonly List<MeshRenderer> m_teamParts = [];
    private readonly HashSet<MeshRenderer> m_inlays = [];
    private GameObject? m_shield;

    public CharacterStyle Style { get; internal set; } = null!;

    /// <summary>Pitches with the view: head, arms and the weapon in hand.</summary>
    public Transform RotateXRemote { get; internal set; } = null!;

    public Transform WeaponRemote { get; internal set; } = null!;

    public Transform Flag { get; internal set; } = null!;

    public Transform NamePlateAnchor { get; internal set; } = null!;

    public Color TeamColor { get; private set; } = TeamColors.Neutral;

    public IReadOnlyList<MeshRenderer> Renderers => m_renderers;

    /// <summary>Hands the model to its character, whose movement animates it.</summary>
    public void Bind(Player player) => GetComponent<CharacterAnimations>()?.Bind(player);

    public void SetTeam(int team)
    {
        TeamColor = TeamColors.Body(team);
        foreach (MeshRenderer part in m_teamParts)
            part.Color = TeamColor;
        if (m_shield?.GetComponent<MeshRenderer>() is { } shield)
            shield.Color = TeamColor.WithAlpha(0.28f);
    }

    /// <summary>Seen from inside in first person: the body casts its shadow but is not drawn.</summary>
    public void SetShadowsOnly(bool shadowsOnly)
    {
        foreach (MeshRenderer part in m_renderers)
            part.Shadows = shadowsOnly ? ShadowMode.ShadowsOnly : m_inlays.Contains(part) ? ShadowMode.Off : ShadowMode.On;
    }

    /// <summary>Shows or hides the spawn-protection bubble.</summary>
    public void ShowShield(bool shown)
    {
        if (m_shield != null && m_shield.ActiveSelf != shown)
            m_shield.SetActive(shown);
    }

    /// <summary>Registers a part; an inlay is set into a bigger part and casts no shadow of its own.</summary>
    internal void AddPart(MeshRenderer part, bool team, bool inlay)
    {
        m_renderers.Add(part);
        if (team)
            m_teamParts.Add(part);
        if (inlay)
            m_inlays.Add(part);
        part.Shadows = inlay ? ShadowMode.Off : ShadowMode.On;
    }

    internal void SetShield(GameObject shield)
    {
        m_shield = shield;
        shield.SetActive(false);
    }
}
