using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>
/// A reward: a quantity of an item, or a set of sub-bundles. Sub-bundles with a <see cref="Probability"/> above 0
/// are weights of one random pick among them; the others are always given.
/// </summary>
public sealed class BundleRow : BaseRow
{
    /// <summary>Bundle ID of the bundle messages.</summary>
    [Unique]
    public int ID;
    public string? IDText;
    public int State;
    public int Slot;
    public long Probability;
    public BaseItemRow? Item;
    public BundleRow[]? Bundle;
    public long Quantity;

    /// <summary>The description with the bundle's own ID, when there is one.</summary>
    [Column("IDText")]
    [Optional]
    public BundleDescRow? Desc;

    /// <summary>Given without a reward dialog.</summary>
    public bool Silent;
}
