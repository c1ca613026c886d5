using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Development command: start the match. Client to server.</summary>
[ProtoContract]
[Opcode(15, Debug = true)]
public sealed record StartMatch
{
    [ProtoMember(1)]
    public int Duration { get; set; }

    [ProtoMember(2)]
    public int StartCountdown { get; set; }

    [ProtoMember(3)]
    public bool ReshuffleTeams { get; set; }
}
