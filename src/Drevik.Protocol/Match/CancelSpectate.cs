using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Leave the spectator queue. Client to server.</summary>
[ProtoContract]
public sealed record CancelSpectate
{
}
