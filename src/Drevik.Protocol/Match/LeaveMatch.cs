using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Leave the current match. Client to server.</summary>
[ProtoContract]
[Opcode(72)]
public sealed record LeaveMatch
{
}
