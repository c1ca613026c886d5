using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Development command: crash the server. Neither sent nor handled by the client.</summary>
[ProtoContract]
public sealed record DebugCrashServer
{
}
