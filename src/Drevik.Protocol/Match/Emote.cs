using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A player shows an emote. Both directions.</summary>
[ProtoContract]
[Opcode(63)]
public sealed record Emote
{
    /// <summary>Sender; absent when the client sends.</summary>
    [ProtoMember(1)]
    public int? Player { get; set; }

    /// <summary>EmoteRow.ID.</summary>
    [ProtoMember(2)]
    public int EmoteID { get; set; }
}
