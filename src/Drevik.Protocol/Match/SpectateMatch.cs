using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Enter the spectator queue. Client to server.</summary>
[ProtoContract]
[Opcode(61)]
public sealed record SpectateMatch
{
}
