using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A player was killed. Server to client.</summary>
[ProtoContract]
[Opcode(14)]
public sealed record KillMessage
{
    /// <summary>Killed player.</summary>
    [ProtoMember(1)]
    public int Victim { get; set; }

    /// <summary>Killer; absent when there is none.</summary>
    [ProtoMember(2)]
    public int? Perp { get; set; }

    /// <summary>Weapon used.</summary>
    [ProtoMember(3)]
    public int? Weapon { get; set; }
}
