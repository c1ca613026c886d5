using System.ComponentModel;
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Proto;

/// <summary>Development command: move to another instance. Client to server.</summary>
[ProtoContract]
[Opcode(0xFC02, Debug = true)]
public sealed record ChangeInstance
{
    /// <summary>Instance to move to (a level's IDText).</summary>
    [ProtoMember(1), DefaultValue("")]
    public string InstanceID { get; set; } = "";
}
