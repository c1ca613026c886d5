using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>The whole inventory. Server to client.</summary>
[ProtoContract]
public sealed record Inventory
{
    [ProtoMember(1)]
    public List<Item> Items { get; set; } = [];
}
