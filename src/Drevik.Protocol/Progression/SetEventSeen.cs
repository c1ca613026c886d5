using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Marks an event seen. Client to server.</summary>
[ProtoContract]
[Opcode(105)]
public sealed record SetEventSeen
{
    [ProtoMember(1)]
    public long EventID { get; set; }
}
