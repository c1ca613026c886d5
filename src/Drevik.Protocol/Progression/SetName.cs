using System.ComponentModel;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Asks for a new player name. Client to server.</summary>
[ProtoContract]
public sealed record SetName
{
    [ProtoMember(1), DefaultValue("")]
    public string Name { get; set; } = "";
}
