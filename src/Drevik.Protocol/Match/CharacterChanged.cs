using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A character was changed. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(58)]
public sealed record CharacterChanged
{
    [ProtoMember(1)]
    public int CharacterID { get; set; }
}
