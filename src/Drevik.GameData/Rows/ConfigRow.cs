using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>The one row of global tuning values. Forces are accelerations (mass ignored), speeds in units per second.</summary>
public sealed class ConfigRow : BaseRow
{
    public float MoveForce;
    public float MoveForceFlying;
    public float MaxSpeedHorizontal;
    public float MoveForceHooked;
    public float HookReelSpeed;

    /// <summary>Reel acceleration while carrying a flag.</summary>
    public float HookReelSpeedFlag;
    public float HookFlySpeed;
    public float HookReelEndJumpForce;
    public float HookMaxDistance;

    /// <summary>Upward velocity change of a jump.</summary>
    public float JumpForce;

    /// <summary>Seconds between jumps.</summary>
    public float JumpCooldown;

    /// <summary>Seconds every weapon is held back after a shot, capped by the firing weapon's own cooldown.</summary>
    public float GlobalCooldown;
    public int WeaponSlots;

    /// <summary>Most players one match instance holds.</summary>
    public int PlayerCount;
    public int NameMinLength;
    public int NameMaxLength;

    /// <summary>Every character a player name may contain.</summary>
    public string? NameCharacters;

    /// <summary>Item ID of the character a new account wears.</summary>
    public int DefaultCharacter;
}
