using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>The whole inventory. Server to client.</summary>
[ProtoContract]
[Opcode(84)]
public sealed record Inventory
{
    [ProtoMember(1)]
    public List<Item> Items { get; set; } = [];
}
