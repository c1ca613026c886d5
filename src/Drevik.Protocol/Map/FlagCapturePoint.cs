/*
 * Describes a team's capture point with its shape held inline, unlike KillZone, which nests a
 * Collider.
 */
using System.ComponentModel;
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Map;

/// <summary>A flag capture point.</summary>
[ProtoContract]
public sealed record FlagCapturePoint
{
    [ProtoMember(1), DefaultValue("")]
    public string Name { get; set; } = "";

    [ProtoMember(2)]
    public int Team { get; set; }

    [ProtoMember(3)]
    public Vector3? Position { get; set; }

    [ProtoMember(4)]
    public ColliderType ColliderType { get; set; }

    [ProtoMember(5)]
    public float Radius { get; set; }

    [ProtoMember(6)]
    public float Height { get; set; }

    /// <summary>
    /// Runs after the members are filled; a missing ColliderType is still 0 here, which the enum
    /// doesn't define.
    /// </summary>
    [ProtoAfterDeserialization]
    private void Validate() => EnumCheck.Defined(ColliderType);
}
