using System.ComponentModel;
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Proto;

/// <summary>The server is placing the client into an instance. Server to client.</summary>
[ProtoContract]
[Opcode(0xFC03)]
public sealed record JoiningInstance
{
    /// <summary>The instance row's IDText, optionally followed by '#' and a server-chosen suffix.</summary>
    [ProtoMember(1), DefaultValue("")]
    public string InstanceID { get; set; } = "";

    /// <summary>Server time in nanoseconds at which the instance's frame 0 began.</summary>
    [ProtoMember(2)]
    public long FrameBaseTick { get; set; }
}
