using System.ComponentModel;
using ProtoBuf;

namespace Drevik.Net.InternalProtocol;

/// <summary>Logs in with a stored account. Client to server.</summary>
[ProtoContract]
[Opcode(0xFD02)]
public sealed record LoginAccount
{
    /// <summary>Stored account identifier.</summary>
    [ProtoMember(1)]
    public byte[] ID { get; set; } = [];

    /// <summary>Signature of ID made with the account's private key.</summary>
    [ProtoMember(2)]
    public byte[] Signature { get; set; } = [];

    /// <summary>The build key setting.</summary>
    [ProtoMember(3), DefaultValue("")]
    public string BuildKey { get; set; } = "";

    /// <summary>Extra name/value pairs; the client sends none.</summary>
    [ProtoMember(100)]
    public List<Parameter> Parameters { get; set; } = [];

    private bool ShouldSerializeID() => ID.Length > 0;

    private bool ShouldSerializeSignature() => Signature.Length > 0;

    /// <summary>An extra name/value pair of a login.</summary>
    [ProtoContract]
    public sealed record Parameter
    {
        [ProtoMember(1), DefaultValue("")]
        public string Name { get; set; } = "";

        [ProtoMember(2), DefaultValue("")]
        public string Value { get; set; } = "";
    }
}
