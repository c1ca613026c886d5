using ProtoBuf;

namespace Drevik.Net.InternalProtocol;

/// <summary>One piece of a framed message longer than <see cref="UDPBase.MaxPayloadSize"/>.</summary>
[ProtoContract]
[Opcode(0xFE04)]
public sealed class LargePacket
{
    /// <summary>Identifies the split message; every piece of it carries the same id.</summary>
    [ProtoMember(1)]
    public ulong MessageID { get; set; }

    /// <summary>Byte length of the whole framed message.</summary>
    [ProtoMember(2)]
    public long TotalSize { get; set; }

    /// <summary>Position of this piece in the whole message.</summary>
    [ProtoMember(3)]
    public long Offset { get; set; }

    [ProtoMember(4)]
    public ReadOnlyMemory<byte> Payload { get; set; }
}
