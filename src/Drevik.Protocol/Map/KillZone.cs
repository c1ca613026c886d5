/*
 * Names a deadly volume and delegates its shape to Collider, null when absent.
 */
using System.ComponentModel;
using ProtoBuf;

namespace Drevik.Protocol.Map;

/// <summary>A volume that kills.</summary>
[ProtoContract]
public sealed record KillZone
{
    [ProtoMember(1), DefaultValue("")]
    public string Name { get; set; } = "";

    [ProtoMember(2)]
    public Collider? Collider { get; set; }
}
