using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>The match phase. Server to client.</summary>
[ProtoContract]
[Opcode(56)]
public sealed record MatchState
{
    [ProtoMember(1)]
    public MatchPhase Phase { get; set; }

    /// <summary>End of the phase, server time in ns.</summary>
    [ProtoMember(2)]
    public long? EndTimestamp { get; set; }

    [ProtoAfterDeserialization]
    private void Validate() => EnumCheck.Defined(Phase);
}
