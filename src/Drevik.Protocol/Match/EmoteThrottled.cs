using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>An emote came too soon after the last one. Server to client.</summary>
[ProtoContract]
[Opcode(64)]
public sealed record EmoteThrottled
{
    /// <summary>Earliest next emote, server time in ns.</summary>
    [ProtoMember(1)]
    public long NextUsage { get; set; }
}
