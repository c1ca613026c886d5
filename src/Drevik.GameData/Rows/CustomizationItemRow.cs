using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>An item that goes into a loadout slot; a player holds at most one of each.</summary>
public abstract class CustomizationItemRow : BaseItemRow
{
    public ItemTypeRow? ItemType;

    /// <summary>Text ID of the rarity shown under the name.</summary>
    public string? SubCategory;

    /// <summary>Text ID of the collection the item belongs to.</summary>
    public string? SubName;

    protected internal override void OnBeforeLoad() => MaxStack = 1;
}
