using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A player picked up a weapon. Server to client.</summary>
[ProtoContract]
[Opcode(36)]
public sealed record CollectWeapon
{
    [ProtoMember(1)]
    public int PlayerID { get; set; }

    [ProtoMember(2)]
    public int WeaponID { get; set; }

    /// <summary>Weapon given up for it.</summary>
    [ProtoMember(3)]
    public int? ReplacedWeaponID { get; set; }
}
