using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>An event is gone. Server to client.</summary>
[ProtoContract]
[Opcode(89)]
public sealed record RemoveEvent
{
    [ProtoMember(1)]
    public long EventID { get; set; }
}
