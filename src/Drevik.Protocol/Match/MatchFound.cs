using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Matchmaking found a match. Server to client.</summary>
[ProtoContract]
[Opcode(43)]
public sealed record MatchFound
{
    [ProtoMember(1)]
    public List<MatchParticipant> Participants { get; set; } = [];
}
