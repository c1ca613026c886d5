/*
 * Describes one offer instance, sent alone under opcode 118 or inside the Offers list.
 */
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>A shop offer. Server to client.</summary>
[ProtoContract]
[Opcode(118)]
public sealed record Offer
{
    /// <summary>Offer instance.</summary>
    [ProtoMember(1)]
    public long ID { get; set; }

    /// <summary>OfferRow.ID.</summary>
    [ProtoMember(2)]
    public int TypeID { get; set; }

    /// <summary>
    /// Null when absent, which stays distinct from event 0.
    /// </summary>
    [ProtoMember(3)]
    public long? EventID { get; set; }

    /// <summary>
    /// OfferPurchased carries the offer's ID but no new count.
    /// </summary>
    [ProtoMember(4)]
    public int PurchaseCount { get; set; }

    [ProtoMember(5)]
    public bool Seen { get; set; }
}
