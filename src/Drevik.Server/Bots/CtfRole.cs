namespace Drevik.Server.Bots;

/// <summary>What a bot does for its side in capture-the-flag.</summary>
public enum CtfRole
{
    /// <summary>Goes for the enemy flag.</summary>
    Attack,

    /// <summary>Holds the own flag's stand.</summary>
    Defend,

    /// <summary>Runs with a team mate who carries the enemy flag.</summary>
    Escort,

    /// <summary>Hunts the enemy who carries the own flag.</summary>
    ChaseCarrier,

    /// <summary>Touches the own flag lying in the field, so it goes home.</summary>
    ReturnFlag,

    /// <summary>Carries the enemy flag home to the own capture point.</summary>
    Carry,
}
