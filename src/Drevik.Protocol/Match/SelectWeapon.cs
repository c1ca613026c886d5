using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A player switches weapon. Both directions.</summary>
[ProtoContract]
[Opcode(23)]
public sealed record SelectWeapon
{
    [ProtoMember(1)]
    public int PlayerID { get; set; }

    [ProtoMember(2)]
    public int WeaponID { get; set; }
}
