using System.ComponentModel;
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Text for the on-screen log console. Server to client.</summary>
[ProtoContract]
[Opcode(2)]
public sealed record DebugMessage
{
    /// <summary>Text shown in the console.</summary>
    [ProtoMember(1), DefaultValue("")]
    public string Message { get; set; } = "";
}
