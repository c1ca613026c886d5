using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Enter the spectator queue. Client to server.</summary>
[ProtoContract]
public sealed record SpectateMatch
{
}
