using ProtoBuf;

namespace Drevik.Net.InternalProtocol;

/// <summary>The server's debug time offset. Server to client.</summary>
[ProtoContract]
[Opcode(0xFC08)]
public sealed record DebugTimeOffset
{
    /// <summary>In units of 100 ns.</summary>
    [ProtoMember(1)]
    public long Offset { get; set; }
}
