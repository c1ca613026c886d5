using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

// The three messages of watching someone else's match, kept together.

/// <summary>Enter the spectator queue. Client to server.</summary>
[ProtoContract]
[Opcode(61)]
public sealed record SpectateMatch
{
}

/// <summary>There is no match to spectate. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(62)]
public sealed record NoMatchToSpectate
{
}

/// <summary>Leave the spectator queue. Client to server.</summary>
[ProtoContract]
[Opcode(67)]
public sealed record CancelSpectate
{
}
