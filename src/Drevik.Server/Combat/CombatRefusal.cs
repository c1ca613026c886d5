namespace Drevik.Server.Combat;

/// <summary>Why a shot or a damage report was not taken.</summary>
public enum CombatRefusal
{
    /// <summary>Taken.</summary>
    None,

    /// <summary>The shooter does not hold that weapon, or the weapon is not in the table.</summary>
    NotHeld,

    NoAmmunition,

    /// <summary>Sooner after the last shot than the weapon's cooldown (or the global one) allows.</summary>
    TooFast,

    /// <summary>The shot's time lies too far from the server's clock.</summary>
    OffClock,

    /// <summary>The shot leaves from somewhere the shooter is not.</summary>
    AwayFromShooter,

    /// <summary>No shot of that weapon lately could have caused the damage.</summary>
    NoShot,

    /// <summary>The victim was beyond what the shot could reach.</summary>
    OutOfRange,

    /// <summary>The ray's line or the flying shot's path passes nowhere near where the victim was when the shooter saw it.</summary>
    Missed,

    /// <summary>The shooter would have seen the victim longer ago than the server remembers its poses.</summary>
    TooLate,

    /// <summary>A wall stands between a ray's origin and the victim.</summary>
    ThroughWall,

    /// <summary>More damage than the weapon does, or a heal.</summary>
    TooMuch,
}
