using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Development command: start the match now. Client to server.</summary>
[ProtoContract]
public sealed record DebugForceStart
{
}
