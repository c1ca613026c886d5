using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>An item is gone. Server to client.</summary>
[ProtoContract]
[Opcode(97)]
public sealed record ItemRemoved
{
    [ProtoMember(1)]
    public long ItemID { get; set; }
}
