/*
 * Adds a model prefab to CustomizationItemRow, which presets MaxStack to 1.
 */
using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>A character model.</summary>
public sealed class CharacterItemRow : CustomizationItemRow
{
    [Resource("Resources/Customization/Characters")]
    public string? Prefab;
}
