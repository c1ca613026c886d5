using Drevik.Net;
using Drevik.Net.Crypto;

namespace Drevik.Testing;

/// <summary>A datagram from a client, built byte by byte, so a test or an attack can seal what no honest client sends.</summary>
public static class SealedDatagram
{
    private static readonly SymmetricCrypto s_crypto = new();

    /// <summary>The client header (<paramref name="id"/>, <paramref name="channel"/>, <paramref name="sequence"/>), the body as it is, the tag.</summary>
    public static byte[] FromClient(uint id, byte[] key, Channel.Type channel, uint sequence, ReadOnlySpan<byte> body) =>
        FromClient(id, key, (uint)channel, sequence, body);

    /// <summary>The same on a channel number of the header's two bits, named by no channel or not.</summary>
    public static byte[] FromClient(uint id, byte[] key, uint channel, uint sequence, ReadOnlySpan<byte> body)
    {
        byte[] datagram = new byte[ClientHeader.Size + body.Length + SymmetricCrypto.MacSize];
        ClientHeader.SetConnectionID(datagram, id);
        ClientHeader.SetChannel(datagram, channel);
        ClientHeader.SetSequenceID(datagram, sequence);
        body.CopyTo(datagram.AsSpan(ClientHeader.Size));
        s_crypto.Encrypt(key, datagram, body.Length, ClientHeader.Size);
        return datagram;
    }
}
