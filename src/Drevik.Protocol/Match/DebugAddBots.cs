using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Development command: add bots to the match. Client to server.</summary>
[ProtoContract]
[Opcode(132, Debug = true)]
public sealed record DebugAddBots
{
    [ProtoMember(1)]
    public int Count { get; set; }
}
