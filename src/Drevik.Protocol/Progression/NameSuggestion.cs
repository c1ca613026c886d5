using System.ComponentModel;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>A suggested player name. Server to client.</summary>
[ProtoContract]
public sealed record NameSuggestion
{
    [ProtoMember(1), DefaultValue("")]
    public string Name { get; set; } = "";
}
