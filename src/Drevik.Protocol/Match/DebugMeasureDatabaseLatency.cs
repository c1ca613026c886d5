using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Development command: measure the database latency. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(60, Debug = true)]
public sealed record DebugMeasureDatabaseLatency
{
}
