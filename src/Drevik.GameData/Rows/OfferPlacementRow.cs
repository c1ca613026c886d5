using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>
/// A set of offers the server puts in the shop: for the run of each event that names it, or always when no
/// event does.
/// </summary>
public sealed class OfferPlacementRow : BaseRow
{
    [Unique]
    public int ID;
    public string? IDText;
    public OfferRuleType OfferRule;

    /// <summary>How many offers a <see cref="OfferRuleType.Random"/> placement draws.</summary>
    public int? Count;
    public OfferRow[]? Offers;
}
