using System.ComponentModel;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Show an interstitial advertisement. Server to client.</summary>
[ProtoContract]
public sealed record ShowInterstitial
{
    /// <summary>Advertising placement name.</summary>
    [ProtoMember(1), DefaultValue("")]
    public string Placement { get; set; } = "";
}
