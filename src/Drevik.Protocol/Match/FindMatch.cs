using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Enter the matchmaking queue. Client to server.</summary>
[ProtoContract]
[Opcode(34)]
public sealed record FindMatch
{
}
