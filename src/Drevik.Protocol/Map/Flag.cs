/*
 * Ties a flag's base to a team; Position stays null when absent.
 */
using ProtoBuf;

namespace Drevik.Protocol.Map;

/// <summary>A flag's base.</summary>
[ProtoContract]
public sealed record Flag
{
    [ProtoMember(1)]
    public int Team { get; set; }

    [ProtoMember(2)]
    public Vector3? Position { get; set; }
}
