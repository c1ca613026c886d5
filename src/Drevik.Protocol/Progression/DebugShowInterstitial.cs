using System.ComponentModel;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Development command: show an interstitial advertisement. Neither sent nor handled by the client.</summary>
[ProtoContract]
public sealed record DebugShowInterstitial
{
    [ProtoMember(1), DefaultValue("")]
    public string Placement { get; set; } = "";
}
