/*
 * Forms one row of the two lists in Leaderboard and has no opcode of its own.
 */
using System.ComponentModel;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>One ranked player.</summary>
[ProtoContract]
public sealed record LeaderboardEntry
{
    [ProtoMember(1)]
    public int Rank { get; set; }

    [ProtoMember(2)]
    public int UserID { get; set; }

    [ProtoMember(3), DefaultValue("")]
    public string Name { get; set; } = "";

    /// <summary>
    /// Numbering skips 4; members are matched by number on the wire, so renumbering breaks peers.
    /// </summary>
    [ProtoMember(5)]
    public long Rating { get; set; }

    [ProtoMember(6)]
    public List<LoadoutEntry> Loadout { get; set; } = [];

    [ProtoMember(7)]
    public int Percentile { get; set; }
}
