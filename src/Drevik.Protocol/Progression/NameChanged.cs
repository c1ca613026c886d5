using System.ComponentModel;
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>A player's name changed. Server to client.</summary>
[ProtoContract]
[Opcode(48)]
public sealed record NameChanged
{
    [ProtoMember(1)]
    public int UserID { get; set; }

    [ProtoMember(2), DefaultValue("")]
    public string Name { get; set; } = "";
}
