using System.ComponentModel;
using Drevik.Net;
using Drevik.Protocol.Progression;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A player's character enters the match. Server to client.</summary>
[ProtoContract]
[Opcode(4)]
public sealed record SpawnCharacter
{
    /// <summary>User ID of the player.</summary>
    [ProtoMember(1)]
    public int PlayerID { get; set; }

    /// <summary>Player name.</summary>
    [ProtoMember(2), DefaultValue("")]
    public string Name { get; set; } = "";

    /// <summary>Spawn position.</summary>
    [ProtoMember(3)]
    public Vector3? Position { get; set; }

    /// <summary>Initial view angles in degrees (X pitch, Y yaw).</summary>
    [ProtoMember(4)]
    public Vector2? Orientation { get; set; }

    /// <summary>Initial health.</summary>
    [ProtoMember(5)]
    public float Health { get; set; }

    /// <summary>Selected weapon (WeaponRow.ID).</summary>
    [ProtoMember(6)]
    public int? Weapon { get; set; }

    /// <summary>Carried weapons (WeaponRow.ID).</summary>
    [ProtoMember(7)]
    public List<int> Weapons { get; set; } = [];

    /// <summary>Ammunition per carried weapon, in the order of Weapons.</summary>
    [ProtoMember(8)]
    public List<int> Ammos { get; set; } = [];

    /// <summary>Per-match character number used by PhysUpdate.</summary>
    [ProtoMember(10)]
    public byte CharacterID { get; set; }

    /// <summary>Equipped cosmetic items.</summary>
    [ProtoMember(11)]
    public List<LoadoutEntry> Loadout { get; set; } = [];

    /// <summary>End of spawn invulnerability, server time in ns.</summary>
    [ProtoMember(12)]
    public long? InvulnerableUntil { get; set; }
}
