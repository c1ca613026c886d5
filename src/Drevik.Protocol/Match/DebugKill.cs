using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Development command: kill a player. Neither sent nor handled by the client.</summary>
[ProtoContract]
public sealed record DebugKill
{
    [ProtoMember(1)]
    public int PlayerID { get; set; }
}
