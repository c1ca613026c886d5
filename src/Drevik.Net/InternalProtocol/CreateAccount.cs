using ProtoBuf;

namespace Drevik.Net.InternalProtocol;

/// <summary>Creates an account for a freshly generated key pair. Client to server.</summary>
[ProtoContract]
[Opcode(0xFD00)]
public sealed record CreateAccount
{
    /// <summary>Public key of the account key pair.</summary>
    [ProtoMember(1)]
    public byte[] PublicKey { get; set; } = [];

    private bool ShouldSerializePublicKey() => PublicKey.Length > 0;
}
