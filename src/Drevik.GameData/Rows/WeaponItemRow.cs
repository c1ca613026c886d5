using Drevik.GameData.Tables;

namespace Drevik.GameData.Rows;

/// <summary>A weapon skin (model) for one weapon.</summary>
public sealed class WeaponItemRow : CustomizationItemRow
{
    [Resource("Resources/Customization/Weapons")]
    public string? Prefab;
}
