using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Development command: delete an item. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(96, Debug = true)]
public sealed record DebugDeleteItem
{
    [ProtoMember(1)]
    public long ItemID { get; set; }
}
