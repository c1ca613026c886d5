using System.ComponentModel;
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>The server is about to shut down. Server to client.</summary>
[ProtoContract]
[Opcode(75)]
public sealed record ServerShuttingDown
{
    /// <summary>Shutdown moment, server time in ns; 0 when unknown.</summary>
    [ProtoMember(1)]
    public long Timestamp { get; set; }

    /// <summary>Text for the player.</summary>
    [ProtoMember(2), DefaultValue("")]
    public string Message { get; set; } = "";
}
