/*
 * Seals and opens a datagram in place: the header stays readable and goes into the nonce, the body
 * is encrypted with ChaCha20, and the first four bytes of a Poly1305 tag over the ciphertext
 * follow it. Encrypt and Decrypt both call Start first, because it fills m_block0, from which Tag
 * takes its key. Engines and buffers are reused between calls, so an instance serves one call at a
 * time.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Macs;
using Org.BouncyCastle.Crypto.Parameters;

namespace Drevik.Bench.Net;

/// <summary>
/// Our datagram protection written over BouncyCastle's ChaCha20 and Poly1305, kept only to measure it
/// against the libsodium primitives that ship.
/// </summary>
public sealed class BouncyCastlePacketCipher
{
    private const int MacSize = 4;

    private readonly ChaCha7539Engine m_engine = new();
    private readonly Poly1305 m_mac = new();
    private readonly byte[] m_nonce = new byte[12];
    private readonly byte[] m_block0 = new byte[64];
    private readonly byte[] m_zeros = new byte[64];
    private readonly byte[] m_tag = new byte[16];
    private readonly byte[] m_lengths = new byte[16];

    /// <summary>
    /// Here length is the body alone, and data needs four spare bytes after it for the tag.
    /// </summary>
    public void Encrypt(byte[] key, byte[] data, int length, int headerSize)
    {
        Start(key, data, headerSize);
        m_engine.ProcessBytes(data, headerSize, length, data, headerSize);
        Tag(data, headerSize, length);
        Array.Copy(m_tag, 0, data, headerSize + length, MacSize);
    }

    public bool Decrypt(byte[] key, byte[] data, int length, int headerSize)
    {
        // Here length is the whole datagram: 20 bytes with a header of 8 leave a body of 8.
        int bodyLength = length - headerSize - MacSize;
        if (bodyLength < 0)
        {
            return false;
        }

        Start(key, data, headerSize);
        Tag(data, headerSize, bodyLength);
        if (!CryptographicOperations.FixedTimeEquals(m_tag.AsSpan(0, MacSize), data.AsSpan(headerSize + bodyLength, MacSize)))
        {
            return false;
        }

        m_engine.ProcessBytes(data, headerSize, bodyLength, data, headerSize);
        return true;
    }

    private void Start(byte[] key, byte[] data, int headerSize)
    {
        Array.Clear(m_nonce);
        // The header is right-aligned in the cleared nonce, so it may have at most 12 bytes.
        Array.Copy(data, 0, m_nonce, 12 - headerSize, headerSize);
        m_engine.Init(true, new ParametersWithIV(new KeyParameter(key), m_nonce));
        // Taking the first 64 keystream bytes for the MAC key also moves the engine on, so the
        // body starts at the next block.
        m_engine.ProcessBytes(m_zeros, 0, 64, m_block0, 0);
    }

    private void Tag(byte[] ciphertext, int offset, int length)
    {
        m_mac.Init(new KeyParameter(m_block0, 0, 32));
        m_mac.BlockUpdate(ciphertext, offset, length);
        m_mac.BlockUpdate(m_zeros, 0, (4 - length % 4) % 4);
        // The first eight bytes stay zero, as no associated data is authenticated.
        BinaryPrimitives.WriteUInt64LittleEndian(m_lengths.AsSpan(8), (ulong)length);
        m_mac.BlockUpdate(m_lengths, 0, 16);
        m_mac.DoFinal(m_tag, 0);
    }
}
