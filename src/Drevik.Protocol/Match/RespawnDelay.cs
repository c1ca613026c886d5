using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>When a dead player respawns. Server to client.</summary>
[ProtoContract]
[Opcode(46)]
public sealed record RespawnDelay
{
    [ProtoMember(1)]
    public int PlayerID { get; set; }

    /// <summary>Respawn moment, server time in ns.</summary>
    [ProtoMember(2)]
    public long RespawnTime { get; set; }

    /// <summary>Whole delay in ns.</summary>
    [ProtoMember(3)]
    public long TotalDelay { get; set; }
}
