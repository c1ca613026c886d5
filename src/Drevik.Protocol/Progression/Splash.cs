using System.ComponentModel;
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>A splash screen to show. Server to client.</summary>
[ProtoContract]
[Opcode(128)]
public sealed record Splash
{
    /// <summary>Splash image name.</summary>
    [ProtoMember(1), DefaultValue("")]
    public string Image { get; set; } = "";
}
