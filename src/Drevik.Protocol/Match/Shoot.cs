using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A shot fired. Both directions.</summary>
[ProtoContract]
[Opcode(9)]
public sealed record Shoot
{
    /// <summary>Shooter.</summary>
    [ProtoMember(1)]
    public int PlayerID { get; set; }

    /// <summary>WeaponRow.ID.</summary>
    [ProtoMember(2)]
    public int WeaponID { get; set; }

    /// <summary>Time of the shot, server time in ns.</summary>
    [ProtoMember(3)]
    public long Timestamp { get; set; }

    /// <summary>Shot origin.</summary>
    [ProtoMember(4)]
    public Vector3? Position { get; set; }

    /// <summary>Shot direction.</summary>
    [ProtoMember(5)]
    public Vector3? Direction { get; set; }

    /// <summary>Ammunition left after the shot.</summary>
    [ProtoMember(6)]
    public int AmmoRemaining { get; set; }
}
