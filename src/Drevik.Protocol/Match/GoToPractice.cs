using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Go to the practice ground. Client to server.</summary>
[ProtoContract]
[Opcode(76)]
public sealed record GoToPractice
{
}
