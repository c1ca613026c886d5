namespace Drevik.Client.Match;

public abstract partial class Player
{
    /// <summary>The name and health bar above the character, while the match interface shows one.</summary>
    public PlayerIngameUI? NamePlate { get; internal set; }

    /// <summary>
    /// Presents the character in first person (the body and a carried flag only casting their shadows, no name plate) or as others
    /// see it.
    /// </summary>
    public void SetObserved(bool observed)
    {
        IsObserved = observed;
        m_characterConfig?.SetShadowsOnly(observed);
        Flag?.ShowFlag(!observed);
        foreach (Weapon weapon in m_weapons.Values)
            weapon.SetParent(WeaponNode);
        ApplyPresentation();
    }

    /// <summary>Recolours the model for the team and the name plate for the observed player's side.</summary>
    internal void ApplyPresentation()
    {
        m_characterConfig?.SetTeam(Team);
        if (NamePlate == null)
            return;
        NamePlate.Visible = !IsObserved;
        NamePlate.SetColor(PlayerSystem.IsFriendly(Team) ? TeamColors.Friendly : TeamColors.Hostile);
    }
}
