using ProtoBuf;

namespace Drevik.Net.InternalProtocol;

/// <summary>Answers a TimeSyncRequest. Server to client.</summary>
[ProtoContract]
[Opcode(0xFE01)]
public sealed record TimeSyncResponse
{
    /// <summary>The request's Timestamp, echoed.</summary>
    [ProtoMember(1)]
    public long SentAt { get; set; }

    /// <summary>Server clock in nanoseconds when the request arrived.</summary>
    [ProtoMember(2)]
    public long ReceiptAt { get; set; }
}
