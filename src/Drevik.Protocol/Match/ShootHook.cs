using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A grappling hook was fired. Both directions.</summary>
[ProtoContract]
[Opcode(28)]
public sealed record ShootHook
{
    [ProtoMember(1)]
    public int PlayerID { get; set; }

    /// <summary>Hook target point.</summary>
    [ProtoMember(2)]
    public Vector3? Target { get; set; }

    /// <summary>Hook start position.</summary>
    [ProtoMember(3)]
    public Vector3? Position { get; set; }

    /// <summary>Hook rotation.</summary>
    [ProtoMember(4)]
    public Quaternion? Rotation { get; set; }
}
