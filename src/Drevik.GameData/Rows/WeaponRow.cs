using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>
/// A weapon. Ballistic weapons (with <see cref="Velocity"/>) fly a closed-form path and explode on contact;
/// ray weapons (with <see cref="MaxRange"/>) strike every character along the ray up to the first wall.
/// </summary>
public sealed class WeaponRow : BaseRow
{
    public enum AoEFalloffType
    {
        Constant = 0,
        Linear = 1,
    }

    [Unique]
    public int ID;
    public int InitialAmmo;
    public string? IDText;
    public string? Name;
    public bool UseGravity;
    public bool SelfDamage;
    public bool AoENeedsLoS;

    /// <summary>Firing again removes this weapon's previous projectile.</summary>
    public bool ForceSingle;
    public int Damage;

    /// <summary>Seconds between shots.</summary>
    public float Cooldown;

    /// <summary>Seconds between shots of the customization preview.</summary>
    public float PreviewCooldown;

    /// <summary>Half-angle in degrees of the aim-assist cone.</summary>
    public float AutoAimAngle;

    /// <summary>Degrees per second of assisted turning at full weight.</summary>
    public float AutoAimStrength;

    /// <summary>Degrees the shot is raised above the view.</summary>
    public float ShootAngle;
    public float? DirectHitRadius;
    public float? HitRadius;
    public float? HitForce;
    public float? Velocity;
    public float? AoERadius;
    public float? DestroyAfterTouchDelay;
    public float? MaxRange;
    public AoEFalloffType? AoEFalloff;
    public SlotRow? SkinSlot;
    public SlotRow? FXSlot;
    [Resource("Sprites/Icons/Weapons")]
    public string? Icon;
    [Resource("Sprites/Icons/Weapons")]
    public string? Symbol;
}
