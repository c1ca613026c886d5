using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Leave the current match. Client to server.</summary>
[ProtoContract]
public sealed record LeaveMatch
{
}
