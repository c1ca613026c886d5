using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A player's ammunition for a weapon. Both directions.</summary>
[ProtoContract]
[Opcode(38)]
public sealed record ChangeAmmo
{
    [ProtoMember(1)]
    public int PlayerID { get; set; }

    [ProtoMember(2)]
    public int WeaponID { get; set; }

    [ProtoMember(3)]
    public int Ammo { get; set; }
}
