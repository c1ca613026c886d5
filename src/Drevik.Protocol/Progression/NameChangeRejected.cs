using System.ComponentModel;
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>A requested name was refused. Server to client.</summary>
[ProtoContract]
[Opcode(53)]
public sealed record NameChangeRejected
{
    [ProtoMember(1)]
    public RejectionReason Reason { get; set; }

    /// <summary>The banned word found.</summary>
    [ProtoMember(2), DefaultValue("")]
    public string BannedWord { get; set; } = "";

    /// <summary>UTF-16 code of the character refused.</summary>
    [ProtoMember(3)]
    public int? DisallowedCharacter { get; set; }

    [ProtoAfterDeserialization]
    private void Validate() => EnumCheck.Defined(Reason);

    /// <summary>Why a name was refused.</summary>
    public enum RejectionReason
    {
        InvalidLength = 1,
        InvalidCharacter = 2,
        InvalidWhitespace = 3,
        ContainsBannedWord = 4,
    }
}
