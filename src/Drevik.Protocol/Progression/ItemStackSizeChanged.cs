using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>An item's stack size changed. Server to client.</summary>
[ProtoContract]
[Opcode(86)]
public sealed record ItemStackSizeChanged
{
    [ProtoMember(1)]
    public long ItemID { get; set; }

    [ProtoMember(2)]
    public long Delta { get; set; }
}
