using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A player dropped a weapon. Both directions.</summary>
[ProtoContract]
[Opcode(37)]
public sealed record DropWeapon
{
    [ProtoMember(1)]
    public int PlayerID { get; set; }

    [ProtoMember(2)]
    public int WeaponID { get; set; }
}
