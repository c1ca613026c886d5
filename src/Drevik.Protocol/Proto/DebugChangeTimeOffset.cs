using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Proto;

/// <summary>Development command: change the server's debug time offset. Not sent by the client.</summary>
[ProtoContract]
[Opcode(0xFC07, Debug = true)]
public sealed record DebugChangeTimeOffset
{
    /// <summary>Change of the offset.</summary>
    [ProtoMember(1)]
    public long Delta { get; set; }
}
