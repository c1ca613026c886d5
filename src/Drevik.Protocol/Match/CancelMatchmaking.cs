using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Leave the matchmaking queue. Client to server.</summary>
[ProtoContract]
[Opcode(44)]
public sealed record CancelMatchmaking
{
}
