using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>There is no match to spectate. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(62)]
public sealed record NoMatchToSpectate
{
}
