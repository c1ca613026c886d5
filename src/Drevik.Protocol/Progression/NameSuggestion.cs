using System.ComponentModel;
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>A suggested player name. Server to client.</summary>
[ProtoContract]
[Opcode(65)]
public sealed record NameSuggestion
{
    [ProtoMember(1), DefaultValue("")]
    public string Name { get; set; } = "";
}
