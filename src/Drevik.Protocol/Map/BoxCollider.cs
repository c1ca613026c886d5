/*
 * Describes the box of a Collider; a member that is absent from the data stays null.
 */
using ProtoBuf;

namespace Drevik.Protocol.Map;

/// <summary>A box volume.</summary>
[ProtoContract]
public sealed record BoxCollider
{
    [ProtoMember(1)]
    public Vector3? Position { get; set; }

    [ProtoMember(2)]
    public Quaternion? Orientation { get; set; }

    [ProtoMember(3)]
    public Vector3? Extent { get; set; }
}
