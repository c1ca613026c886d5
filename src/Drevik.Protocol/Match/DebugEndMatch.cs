using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Development command: end the match. Client to server.</summary>
[ProtoContract]
public sealed record DebugEndMatch
{
}
