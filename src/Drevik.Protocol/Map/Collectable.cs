/*
 * Describes one collectable in DrevikMap; without data, Name is empty and Position is null.
 */
using System.ComponentModel;
using ProtoBuf;

namespace Drevik.Protocol.Map;

/// <summary>A collectable's place.</summary>
[ProtoContract]
public sealed record Collectable
{
    [ProtoMember(1), DefaultValue("")]
    public string Name { get; set; } = "";

    [ProtoMember(2)]
    public int Type { get; set; }

    [ProtoMember(3)]
    public Vector3? Position { get; set; }
}
