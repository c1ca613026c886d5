using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A team's flag appears. Server to client.</summary>
[ProtoContract]
[Opcode(24)]
public sealed record SpawnFlag
{
    /// <summary>Team owning the flag.</summary>
    [ProtoMember(1)]
    public int Team { get; set; }

    [ProtoMember(2)]
    public Vector3? Position { get; set; }

    /// <summary>The flag is at its spawn point.</summary>
    [ProtoMember(3)]
    public bool IsAtSpawn { get; set; }
}
