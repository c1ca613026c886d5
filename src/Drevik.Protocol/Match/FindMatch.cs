using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Enter the matchmaking queue. Client to server.</summary>
[ProtoContract]
public sealed record FindMatch
{
}
