using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Leave the spectator queue. Client to server.</summary>
[ProtoContract]
[Opcode(67)]
public sealed record CancelSpectate
{
}
