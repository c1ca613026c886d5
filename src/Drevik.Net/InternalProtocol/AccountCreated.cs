using ProtoBuf;

namespace Drevik.Net.InternalProtocol;

/// <summary>The account identifier the server assigned. Server to client.</summary>
[ProtoContract]
[Opcode(0xFD01)]
public sealed record AccountCreated
{
    /// <summary>Stored in the credentials file.</summary>
    [ProtoMember(1)]
    public byte[] ID { get; set; } = [];

    private bool ShouldSerializeID() => ID.Length > 0;
}
