/*
 * Adds a hook prefab to the loadout item fields of CustomizationItemRow.
 */
using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>A grappling hook model.</summary>
public sealed class HookItemRow : CustomizationItemRow
{
    [Resource("Resources/Customization/Hooks")]
    public string? Prefab;
}
