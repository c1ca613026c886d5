namespace Drevik.Client.Match;

public abstract partial class Player
{
    /// <summary>The name and health bar above the character, while the match interface shows one.</summary>
    public PlayerIngameUI? NamePlate { get; internal set; }

    /// <summary>Whether the observed player fights this character: the other side, or anyone where there are no sides.</summary>
    public bool IsEnemyOfObserved => !IsObserved && (Team == Gameplay.Teams.Neutral || !PlayerSystem.IsFriendly(Team));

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

    /// <summary>Recolours the model and the name plate for the team.</summary>
    internal void ApplyPresentation()
    {
        m_characterConfig?.SetTeam(Team);
        if (NamePlate == null)
            return;
        NamePlate.Visible = !IsObserved;
        NamePlate.SetColor(TeamColors.Body(Team));
    }
}
