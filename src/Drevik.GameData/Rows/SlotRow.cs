using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>An equipment slot of the loadout.</summary>
public sealed class SlotRow : BaseRow
{
    /// <summary>Slot number of the loadout messages.</summary>
    [Unique]
    public int ID;
    public string? IDText;
    public string? Name;

    /// <summary>The item type with the slot's own ID.</summary>
    [Column("IDText")]
    public ItemTypeRow? CompatibleWith;

    /// <summary>The slot is part of the loadout shown to the others of a match.</summary>
    public bool MatchMakerLoadout;
    public CustomizationItemRow? DefaultItem;
}
