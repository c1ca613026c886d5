using System.ComponentModel;
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Development command: shut the server down cleanly. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(74, Debug = true)]
public sealed record DebugCleanShutdown
{
    [ProtoMember(1)]
    public int Deadline { get; set; }

    [ProtoMember(2), DefaultValue("")]
    public string Message { get; set; } = "";

    [ProtoMember(3)]
    public bool WaitForMatches { get; set; }

    [ProtoMember(4)]
    public bool PreventLogin { get; set; }
}
