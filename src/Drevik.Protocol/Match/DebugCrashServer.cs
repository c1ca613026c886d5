using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Development command: crash the server. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(59, Debug = true)]
public sealed record DebugCrashServer
{
}
