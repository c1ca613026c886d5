using ProtoBuf;

namespace Drevik.Net.InternalProtocol;

/// <summary>Move to another server. Server to client.</summary>
[ProtoContract]
[Opcode(0xFE06)]
public sealed record ChangeServer
{
    /// <summary>IPv4 address; the least significant byte is the first octet.</summary>
    [ProtoMember(1)]
    public uint Address { get; set; }

    /// <summary>Its port.</summary>
    [ProtoMember(2)]
    public ushort Port { get; set; }
}
