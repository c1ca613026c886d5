using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>The one row of global tuning values. Forces are accelerations (mass ignored), speeds in units per second.</summary>
public sealed class ConfigRow : BaseRow
{
    [Range(0, 1000)]
    public float MoveForce;
    [Range(0, 1000)]
    public float MoveForceFlying;
    [Range(0, 1000)]
    public float MaxSpeedHorizontal;
    [Range(0, 1000)]
    public float MoveForceHooked;
    [Range(0, 1000)]
    public float HookReelSpeed;

    /// <summary>Reel acceleration while carrying a flag.</summary>
    [Range(0, 1000)]
    public float HookReelSpeedFlag;
    [Range(0.1, 1000)]
    public float HookFlySpeed;
    [Range(0, 100)]
    public float HookReelEndJumpForce;
    [Range(0, 1000)]
    public float HookMaxDistance;

    /// <summary>Upward velocity change of a jump.</summary>
    [Range(0, 100)]
    public float JumpForce;

    /// <summary>Seconds between jumps.</summary>
    [Range(0, 10)]
    public float JumpCooldown;

    /// <summary>Seconds every weapon is held back after a shot, capped by the firing weapon's own cooldown.</summary>
    [Range(0, 10)]
    public float GlobalCooldown;
    [Range(1, 16)]
    public int WeaponSlots;

    /// <summary>Most players one match instance holds.</summary>
    [Range(1, 64)]
    public int PlayerCount;
    [Range(1, 64)]
    public int NameMinLength;
    [Range(1, 64)]
    public int NameMaxLength;

    /// <summary>Every character a player name may contain.</summary>
    public string? NameCharacters;

    /// <summary>Item ID of the character a new account wears.</summary>
    public int DefaultCharacter;
}
