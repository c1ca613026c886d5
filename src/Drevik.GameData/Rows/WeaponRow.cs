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
    [Range(0, 1000)]
    public int InitialAmmo;
    public string? IDText;
    public string? Name;
    public bool UseGravity;
    public bool SelfDamage;
    public bool AoENeedsLoS;

    /// <summary>Firing again removes this weapon's previous projectile.</summary>
    public bool ForceSingle;
    [Range(0, 1000)]
    public int Damage;

    /// <summary>Seconds between shots.</summary>
    [Range(0.01, 60)]
    public float Cooldown;

    /// <summary>Seconds between shots of the customization preview.</summary>
    [Range(0.01, 60)]
    public float PreviewCooldown;

    /// <summary>Half-angle in degrees of the aim-assist cone.</summary>
    [Range(0, 90)]
    public float AutoAimAngle;

    /// <summary>Degrees per second of assisted turning at full weight.</summary>
    [Range(0, 1000)]
    public float AutoAimStrength;

    /// <summary>Degrees the shot is raised above the view.</summary>
    [Range(-90, 90)]
    public float ShootAngle;
    [Range(0, 10)]
    public float? DirectHitRadius;
    [Range(0, 20)]
    public float? HitRadius;
    [Range(0, 100)]
    public float? HitForce;
    [Range(0.1, 1000)]
    public float? Velocity;
    [Range(0, 50)]
    public float? AoERadius;
    [Range(0, 60)]
    public float? DestroyAfterTouchDelay;
    [Range(0, 1000)]
    public float? MaxRange;
    public AoEFalloffType? AoEFalloff;
    public SlotRow? SkinSlot;
    public SlotRow? FXSlot;
    [Resource("Sprites/Icons/Weapons")]
    public string? Icon;
    [Resource("Sprites/Icons/Weapons")]
    public string? Symbol;
}
