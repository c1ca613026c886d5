using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Go to the practice ground. Client to server.</summary>
[ProtoContract]
public sealed record GoToPractice
{
}
