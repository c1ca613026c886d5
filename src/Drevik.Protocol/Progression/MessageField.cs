using System.ComponentModel;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>A named value of an inbox message.</summary>
[ProtoContract]
public sealed record MessageField
{
    [ProtoMember(1), DefaultValue("")]
    public string Key { get; set; } = "";

    [ProtoMember(2), DefaultValue("")]
    public string Value { get; set; } = "";
}
