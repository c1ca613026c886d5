using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Development command: stall the server. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(69, Debug = true)]
public sealed record DebugSleepServer
{
    [ProtoMember(1)]
    public int Seconds { get; set; }
}
