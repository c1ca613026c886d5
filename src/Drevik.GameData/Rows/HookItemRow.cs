using Drevik.GameData.Tables;

namespace Drevik.GameData.Rows;

/// <summary>A grappling hook model.</summary>
public sealed class HookItemRow : CustomizationItemRow
{
    [Resource("Resources/Customization/Hooks")]
    public string? Prefab;
}
