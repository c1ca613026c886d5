using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A grappling hook was released. Both directions.</summary>
[ProtoContract]
[Opcode(29)]
public sealed record DisengageHook
{
    [ProtoMember(1)]
    public int PlayerID { get; set; }
}
