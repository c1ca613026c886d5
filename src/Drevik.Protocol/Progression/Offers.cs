using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>All offers. Server to client.</summary>
[ProtoContract]
[Opcode(119)]
public sealed record Offers
{
    [ProtoMember(1)]
    public List<Offer> Entries { get; set; } = [];
}
