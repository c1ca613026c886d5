/*
 * Serialized as an element of MatchResult.TeamResults, so it carries no opcode of its own.
 */
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A team's line in the match result.</summary>
[ProtoContract]
public sealed record TeamResultEntry
{
    /// <summary>
    /// Member numbers identify the fields on the wire; changing one breaks existing peers.
    /// </summary>
    [ProtoMember(1)]
    public int TeamID { get; set; }

    [ProtoMember(2)]
    public long TotalScore { get; set; }

    [ProtoMember(3)]
    public long TotalKills { get; set; }

    [ProtoMember(4)]
    public long TotalDeaths { get; set; }

    [ProtoMember(5)]
    public long TotalCaptures { get; set; }
}
