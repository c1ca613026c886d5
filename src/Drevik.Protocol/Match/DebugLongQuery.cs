using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Development command: run a slow database query. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(73, Debug = true)]
public sealed record DebugLongQuery
{
    [ProtoMember(1)]
    public int Duration { get; set; }
}
