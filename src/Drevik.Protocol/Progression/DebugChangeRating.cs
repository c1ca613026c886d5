using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Development command: change the rating. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(49, Debug = true)]
public sealed record DebugChangeRating
{
    [ProtoMember(1)]
    public long Delta { get; set; }
}
