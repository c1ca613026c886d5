using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>A weapon skin (model) for one weapon.</summary>
public sealed class WeaponItemRow : CustomizationItemRow
{
    [Resource("Resources/Customization/Weapons")]
    public string? Prefab;
}
