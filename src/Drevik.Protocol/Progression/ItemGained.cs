using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>The player received an item. Server to client.</summary>
[ProtoContract]
[Opcode(85)]
public sealed record ItemGained
{
    [ProtoMember(1)]
    public Item? Item { get; set; }
}
