/*
 * Pairs a shape type with the box data and checks the type once deserialization has filled it in.
 */
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Map;

/// <summary>A volume.</summary>
[ProtoContract]
public sealed record Collider
{
    [ProtoMember(1)]
    public ColliderType Type { get; set; }

    [ProtoMember(3)]
    public BoxCollider? BoxCollider { get; set; }

    /// <summary>
    /// ColliderType starts at 1, so a Type absent from the data reaches this check as the undefined
    /// value 0.
    /// </summary>
    [ProtoAfterDeserialization]
    private void Validate() => EnumCheck.Defined(Type);
}
