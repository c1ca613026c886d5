using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Development command: end the match. Client to server.</summary>
[ProtoContract]
[Opcode(30, Debug = true)]
public sealed record DebugEndMatch
{
}
