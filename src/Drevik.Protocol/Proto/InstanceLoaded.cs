using System.ComponentModel;
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Proto;

/// <summary>The client finished loading an instance. Client to server.</summary>
[ProtoContract]
[Opcode(0xFC06)]
public sealed record InstanceLoaded
{
    /// <summary>The instance loaded.</summary>
    [ProtoMember(1), DefaultValue("")]
    public string InstanceID { get; set; } = "";
}
