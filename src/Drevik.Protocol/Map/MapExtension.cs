using System.ComponentModel;
using ProtoBuf;

namespace Drevik.Protocol.Map;

/// <summary>An extension block of a level description.</summary>
[ProtoContract]
public sealed record MapExtension
{
    [ProtoMember(1), DefaultValue("")]
    public string Type { get; set; } = "";

    [ProtoMember(2)]
    public int Length { get; set; }
}
