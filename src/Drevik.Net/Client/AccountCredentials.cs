using ProtoBuf;

namespace Drevik.Net.Client;

/// <summary>
/// An account's identifier and key pair: the whole content of the credentials file, with no framing.
/// </summary>
[ProtoContract]
public sealed record AccountCredentials
{
    /// <summary>Assigned by the server in its AccountCreated answer.</summary>
    [ProtoMember(1)]
    public byte[] ID { get; set; } = [];

    [ProtoMember(2)]
    public byte[] PublicKey { get; set; } = [];

    [ProtoMember(3)]
    public byte[] PrivateKey { get; set; } = [];

    private bool ShouldSerializeID() => ID.Length > 0;

    private bool ShouldSerializePublicKey() => PublicKey.Length > 0;

    private bool ShouldSerializePrivateKey() => PrivateKey.Length > 0;
}
