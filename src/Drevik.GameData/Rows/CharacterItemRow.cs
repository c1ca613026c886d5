using Drevik.GameData.Tables;

namespace Drevik.GameData.Rows;

/// <summary>A character model.</summary>
public sealed class CharacterItemRow : CustomizationItemRow
{
    [Resource("Resources/Customization/Characters")]
    public string? Prefab;
}
