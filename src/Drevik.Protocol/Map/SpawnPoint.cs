/*
 * Describes where and how a team's players may appear; Position and Orientation are null when
 * absent, while the numeric members fall back to 0.
 */
using System.ComponentModel;
using ProtoBuf;

namespace Drevik.Protocol.Map;

/// <summary>A spawn point.</summary>
[ProtoContract]
public sealed record SpawnPoint
{
    [ProtoMember(1), DefaultValue("")]
    public string Name { get; set; } = "";

    [ProtoMember(2)]
    public int Team { get; set; }

    [ProtoMember(3)]
    public Vector3? Position { get; set; }

    [ProtoMember(4)]
    public Quaternion? Orientation { get; set; }

    [ProtoMember(5)]
    public float AngleSpread { get; set; }

    [ProtoMember(6)]
    public float Radius { get; set; }
}
