using System.ComponentModel;
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Asks for a new player name. Client to server.</summary>
[ProtoContract]
[Opcode(32)]
public sealed record SetName
{
    [ProtoMember(1), DefaultValue("")]
    public string Name { get; set; } = "";
}
