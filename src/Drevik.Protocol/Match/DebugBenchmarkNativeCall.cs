using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Development command: time native calls on the server. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(70, Debug = true)]
public sealed record DebugBenchmarkNativeCall
{
    [ProtoMember(1)]
    public int NumCalls { get; set; }
}
