using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Development command: start the match now. Client to server.</summary>
[ProtoContract]
[Opcode(33, Debug = true)]
public sealed record DebugForceStart
{
}
