using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A player's character leaves the match. Server to client.</summary>
[ProtoContract]
[Opcode(22)]
public sealed record DespawnCharacter
{
    /// <summary>Player.</summary>
    [ProtoMember(1)]
    public int ID { get; set; }

    [ProtoMember(2)]
    public DespawnReason Reason { get; set; }

    [ProtoAfterDeserialization]
    private void Validate() => EnumCheck.Defined(Reason);

    /// <summary>Why a character leaves the match.</summary>
    public enum DespawnReason
    {
        Remove = 0,
        Death = 1,
    }
}
