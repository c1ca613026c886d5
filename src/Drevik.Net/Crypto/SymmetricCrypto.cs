using System.Buffers;
using System.Buffers.Binary;
using System.Security.Cryptography;
using Geralt;

namespace Drevik.Net.Crypto;

/// <summary>
/// Seals and opens datagrams: ChaCha20 with the datagram's plain header as nonce, and a 4-byte Poly1305 tag
/// over the ciphertext padded to a multiple of 4, with no additional data.
/// </summary>
/// <remarks>
/// Keystream block 0 gives the one-time Poly1305 key; the body is encrypted from block 1 on. For a ciphertext
/// whose length is a multiple of 16 the tag is the first 4 bytes of the standard AEAD tag with empty
/// additional data. Holds no state, so one instance serves any number of threads.
/// </remarks>
public sealed class SymmetricCrypto
{
    public const int MacSize = 4;
    public const int KeySize = 32;
    public const int NonceSize = 12;

    private const int OneTimeKeySize = 32;
    private const int FullTagSize = 16;
    private const int LengthBlockSize = 16;
    private const int StackMacInput = 2048;

    /// <summary>
    /// Encrypts the <paramref name="length"/> bytes after the header in place and writes the tag after them;
    /// the datagram to send is <c>headerSize + length + MacSize</c> bytes.
    /// </summary>
    public void Encrypt(ReadOnlySpan<byte> key, Span<byte> data, int length, int headerSize)
    {
        Span<byte> nonce = stackalloc byte[NonceSize];
        ExpandNonce(nonce, data, headerSize);
        Span<byte> body = data.Slice(headerSize, length);
        Xor(body, nonce, key);
        Span<byte> tag = stackalloc byte[FullTagSize];
        ComputeTag(tag, body, nonce, key);
        tag[..MacSize].CopyTo(data.Slice(headerSize + length, MacSize));
    }

    /// <summary>
    /// Checks the tag of a received datagram of <paramref name="length"/> bytes (header, ciphertext, tag) and
    /// decrypts the ciphertext in place, so the plaintext starts at <paramref name="headerSize"/>.
    /// </summary>
    /// <returns>False, leaving the data as it was, when the tag does not match or nothing follows the header but less than a tag.</returns>
    public bool Decrypt(ReadOnlySpan<byte> key, Span<byte> data, int length, int headerSize)
    {
        int bodyLength = length - headerSize - MacSize;
        if (bodyLength < 0 || length > data.Length)
        {
            return false;
        }

        Span<byte> nonce = stackalloc byte[NonceSize];
        ExpandNonce(nonce, data, headerSize);
        Span<byte> body = data.Slice(headerSize, bodyLength);
        Span<byte> tag = stackalloc byte[FullTagSize];
        ComputeTag(tag, body, nonce, key);
        if (!CryptographicOperations.FixedTimeEquals(tag[..MacSize], data.Slice(headerSize + bodyLength, MacSize)))
        {
            return false;
        }

        Xor(body, nonce, key);
        return true;
    }

    /// <summary>Twelve bytes: zeros, then the <paramref name="headerSize"/> header bytes at the end.</summary>
    public static void ExpandNonce(Span<byte> nonce, ReadOnlySpan<byte> data, int headerSize)
    {
        nonce[..(NonceSize - headerSize)].Clear();
        data[..headerSize].CopyTo(nonce[(NonceSize - headerSize)..]);
    }

    /// <summary>ChaCha20 from block 1 on, in place.</summary>
    internal static void Xor(Span<byte> body, ReadOnlySpan<byte> nonce, ReadOnlySpan<byte> key)
    {
        if (!body.IsEmpty)
        {
            ChaCha20.Encrypt(body, body, nonce, key, counter: 1);
        }
    }

    /// <summary>The full 16-byte Poly1305 result over the ciphertext as this protocol pads it.</summary>
    internal static void ComputeTag(Span<byte> tag, ReadOnlySpan<byte> ciphertext, ReadOnlySpan<byte> nonce, ReadOnlySpan<byte> key)
    {
        Span<byte> oneTimeKey = stackalloc byte[OneTimeKeySize];
        OneTimeKey(oneTimeKey, nonce, key);

        int padded = (ciphertext.Length + 3) & ~3;
        int macLength = padded + LengthBlockSize;
        byte[]? rented = macLength > StackMacInput ? ArrayPool<byte>.Shared.Rent(macLength) : null;
        Span<byte> input = rented is null ? stackalloc byte[macLength] : rented.AsSpan(0, macLength);
        ciphertext.CopyTo(input);
        input[ciphertext.Length..].Clear();
        BinaryPrimitives.WriteUInt64LittleEndian(input[(padded + 8)..], (ulong)ciphertext.Length);
        Mac(tag, input, oneTimeKey);
        CryptographicOperations.ZeroMemory(oneTimeKey);
        if (rented is not null)
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>The first 32 bytes of keystream block 0: the Poly1305 key of one datagram.</summary>
    internal static void OneTimeKey(Span<byte> oneTimeKey, ReadOnlySpan<byte> nonce, ReadOnlySpan<byte> key) =>
        ChaCha20.Fill(oneTimeKey, nonce, key);

    /// <summary>Plain Poly1305 over <paramref name="message"/>.</summary>
    internal static void Mac(Span<byte> tag, ReadOnlySpan<byte> message, ReadOnlySpan<byte> oneTimeKey) =>
        Poly1305.ComputeTag(tag, message, oneTimeKey);
}
