using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>The local character touched a collectable. Client to server.</summary>
[ProtoContract]
[Opcode(40)]
public sealed record PickUpCollectable
{
    /// <summary>Collectable instance.</summary>
    [ProtoMember(1)]
    public int ID { get; set; }

    /// <summary>Weapon to give up for a weapon pickup.</summary>
    [ProtoMember(2)]
    public int? ReplaceWeapon { get; set; }
}
