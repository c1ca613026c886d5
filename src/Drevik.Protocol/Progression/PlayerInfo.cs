/*
 * Bundles a player's identity, statistics, rating and equipped items into one message under opcode
 * 31.
 */
using System.ComponentModel;
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>The player's profile. Server to client.</summary>
[ProtoContract]
[Opcode(31)]
public sealed record PlayerInfo
{
    [ProtoMember(1)]
    public int UserID { get; set; }

    [ProtoMember(2), DefaultValue("")]
    public string PlayerName { get; set; } = "";

    [ProtoMember(3), DefaultValue("")]
    public string SupportID { get; set; } = "";

    [ProtoMember(4)]
    public List<Statistic> Statistics { get; set; } = [];

    /// <summary>
    /// A float here, while LeaderboardEntry.Rating is a long.
    /// </summary>
    [ProtoMember(5)]
    public float Rating { get; set; }

    [ProtoMember(6), DefaultValue("")]
    public string AppCenterID { get; set; } = "";

    /// <summary>
    /// Field number 8 follows 5 and 6; the number identifies the member on the wire, so it must
    /// stay.
    /// </summary>
    [ProtoMember(8)]
    public List<LoadoutEntry> Loadout { get; set; } = [];
}
