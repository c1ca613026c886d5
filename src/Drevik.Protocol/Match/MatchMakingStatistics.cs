using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>State of the matchmaking queue. Server to client.</summary>
[ProtoContract]
[Opcode(45)]
public sealed record MatchMakingStatistics
{
    [ProtoMember(1)]
    public int PlayersInQueue { get; set; }

    [ProtoMember(2)]
    public int? AverageWaitTime { get; set; }
}
