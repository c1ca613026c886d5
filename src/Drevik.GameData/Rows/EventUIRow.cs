using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>The picture that sells an offer of an event (the season pass upsell).</summary>
public sealed class EventUIRow : BaseRow
{
    public EventRow? Event;
    public OfferRow? Offer;
    [Resource("Sprites/IAP")]
    public string? Image;
}
