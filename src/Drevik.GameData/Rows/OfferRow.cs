using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>
/// An offer of the shop, bought with <see cref="PurchaseCurrency"/> or, with <see cref="Ad"/>, by watching a
/// rewarded advertisement. <see cref="Type"/> is its category ("offers/daily", "bundle/bucks", "bp/premium",
/// "bp/platinum").
/// </summary>
public sealed class OfferRow : BaseRow
{
    [Unique]
    public int ID;
    public string? IDText;
    public string? Name;
    public string? Tagline;
    public bool Ad;
    public string? Type;
    public BundleRow[]? Bundle;
    public CurrencyItemRow? PurchaseCurrency;
    public long? Price;

    /// <summary>Purchases allowed per offer.</summary>
    public int? Stock;
    [Resource("Sprites/IAP")]
    public string? Image;
}
