using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Enter the matchmaking queue. Client to server.</summary>
[ProtoContract]
[Opcode(34)]
public sealed record FindMatch
{
    /// <summary>The match rules' IDText of the mode the player wants; empty for any mode.</summary>
    [ProtoMember(1)]
    public string Mode { get; set; } = "";
}
