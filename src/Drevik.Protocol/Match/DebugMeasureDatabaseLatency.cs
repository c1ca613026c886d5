using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Development command: measure the database latency. Neither sent nor handled by the client.</summary>
[ProtoContract]
public sealed record DebugMeasureDatabaseLatency
{
}
