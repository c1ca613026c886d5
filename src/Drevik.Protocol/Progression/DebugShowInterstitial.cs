using System.ComponentModel;
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Development command: show an interstitial advertisement. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(130, Debug = true)]
public sealed record DebugShowInterstitial
{
    [ProtoMember(1), DefaultValue("")]
    public string Placement { get; set; } = "";
}
