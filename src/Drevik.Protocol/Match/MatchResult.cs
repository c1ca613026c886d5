using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>The result of a finished match. Server to client.</summary>
[ProtoContract]
[Opcode(21)]
public sealed record MatchResult
{
    [ProtoMember(1)]
    public List<TeamResultEntry> TeamResults { get; set; } = [];

    [ProtoMember(2)]
    public List<PlayerResultEntry> PlayerResults { get; set; } = [];
}
