using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>The shot effects of one weapon: projectile, muzzle and impact.</summary>
public sealed class WeaponFXItemRow : CustomizationItemRow
{
    [Resource("Resources/Customization/WeaponFX/Projectiles")]
    public string? ProjectilePrefab;
    [Resource("Resources/Customization/WeaponFX/SpawnFX")]
    public string? SpawnFX;
    [Resource("Resources/Customization/WeaponFX/DestroyFX")]
    public string? DestroyFX;
}
