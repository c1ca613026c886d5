using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A collectable is gone. Server to client.</summary>
[ProtoContract]
[Opcode(41)]
public sealed record RemoveCollectable
{
    [ProtoMember(1)]
    public int ID { get; set; }
}
