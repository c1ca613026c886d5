using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Development command: switch matchmaking on or off. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(115, Debug = true)]
public sealed record DebugControlMatchmaking
{
    [ProtoMember(1)]
    public bool Enabled { get; set; }
}
