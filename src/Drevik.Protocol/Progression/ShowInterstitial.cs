using System.ComponentModel;
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Show an interstitial advertisement. Server to client.</summary>
[ProtoContract]
[Opcode(131)]
public sealed record ShowInterstitial
{
    /// <summary>Advertising placement name.</summary>
    [ProtoMember(1), DefaultValue("")]
    public string Placement { get; set; } = "";
}
