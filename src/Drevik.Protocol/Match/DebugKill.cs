using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Development command: kill a player. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(47, Debug = true)]
public sealed record DebugKill
{
    [ProtoMember(1)]
    public int PlayerID { get; set; }
}
