/*
 * Carries one enum value, checked after protobuf-net has filled the record.
 */
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Matchmaking stopped. Server to client.</summary>
[ProtoContract]
[Opcode(71)]
public sealed record MatchMakingCanceled
{
    [ProtoMember(1)]
    public MatchMakingCancelReason Reason { get; set; }

    /// <summary>
    /// A Reason omitted from the body stays 0 and reads as ServiceUnavailable.
    /// </summary>
    [ProtoAfterDeserialization]
    private void Validate() => EnumCheck.Defined(Reason);
}
