using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Leave the matchmaking queue. Client to server.</summary>
[ProtoContract]
public sealed record CancelMatchmaking
{
}
