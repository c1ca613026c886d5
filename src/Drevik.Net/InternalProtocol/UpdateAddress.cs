using ProtoBuf;

namespace Drevik.Net.InternalProtocol;

/// <summary>The current server's address changed. Server to client.</summary>
[ProtoContract]
[Opcode(0xFE07)]
public sealed record UpdateAddress
{
    /// <summary>New IPv4 address, least significant byte first octet; 0 means the message is ignored.</summary>
    [ProtoMember(1)]
    public uint Address { get; set; }

    /// <summary>Its port.</summary>
    [ProtoMember(2)]
    public ushort Port { get; set; }
}
