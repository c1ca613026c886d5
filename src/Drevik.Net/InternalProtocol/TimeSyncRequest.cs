using ProtoBuf;

namespace Drevik.Net.InternalProtocol;

/// <summary>Asks for the server time. Client to server, on the unreliable channel.</summary>
[ProtoContract]
[Opcode(0xFE00)]
public sealed record TimeSyncRequest
{
    /// <summary>Client monotonic clock in nanoseconds when sent.</summary>
    [ProtoMember(1)]
    public long Timestamp { get; set; }
}
