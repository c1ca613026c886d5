using System.ComponentModel;
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Proto;

/// <summary>How many players an instance holds. Server to client.</summary>
[ProtoContract]
[Opcode(0xFC04)]
public sealed record InstanceInfo
{
    /// <summary>The instance.</summary>
    [ProtoMember(1), DefaultValue("")]
    public string ID { get; set; } = "";

    /// <summary>Players currently in it.</summary>
    [ProtoMember(2)]
    public int PlayerCount { get; set; }
}
