/*
 * Travels nested in MatchFound.Participants, so it has no opcode of its own.
 */
using System.ComponentModel;
using Drevik.Protocol.Progression;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A player of a found match.</summary>
[ProtoContract]
public sealed record MatchParticipant
{
    [ProtoMember(1)]
    public int ID { get; set; }

    [ProtoMember(2), DefaultValue("")]
    public string Name { get; set; } = "";

    [ProtoMember(3)]
    public int Team { get; set; }

    /// <summary>
    /// Tag 4 is skipped; keep 5, because tags identify the fields on the wire.
    /// </summary>
    [ProtoMember(5)]
    public List<LoadoutEntry> Loadout { get; set; } = [];
}
