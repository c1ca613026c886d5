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

    /// <summary>Bytes a buffer keeps ahead of the body for <see cref="Seal"/>: keystream block 0, the header at its end.</summary>
    public const int Headroom = 64;

    /// <summary>Bytes a buffer keeps after the body for <see cref="Seal"/>: the padding and length block the tag is computed over.</summary>
    public const int Tailroom = 3 + LengthBlockSize;

    /// <summary>
    /// Seals in one keystream pass: the <paramref name="headerSize"/> header lies just below <see cref="Headroom"/>,
    /// the <paramref name="length"/> body bytes from it on, and <see cref="Tailroom"/> bytes follow them. The datagram
    /// to send is then <c>buffer[(Headroom - headerSize) .. (Headroom + length + MacSize)]</c>; the bytes around it
    /// are scratch. The result is the same as that of <see cref="Encrypt"/>.
    /// </summary>
    /// <remarks>
    /// One ChaCha20 call from block 0 over the headroom and the body gives the one-time key in the first 32 bytes
    /// and the ciphertext after it; the header, garbled by the same pass, is put back.
    /// </remarks>
    /// <exception cref="ArgumentException">The buffer has not the room around the body.</exception>
    public void Seal(ReadOnlySpan<byte> key, Span<byte> buffer, int headerSize, int length)
    {
        if (buffer.Length < Headroom + length + Tailroom || headerSize > NonceSize)
        {
            throw new ArgumentException($"A {length} byte body needs {Headroom} bytes ahead and {Tailroom} after it", nameof(buffer));
        }

        Span<byte> header = buffer.Slice(Headroom - headerSize, headerSize);
        Span<byte> nonce = stackalloc byte[NonceSize];
        ExpandNonce(nonce, header, headerSize);
        Span<byte> stream = buffer[..(Headroom + length)];
        stream[..OneTimeKeySize].Clear();
        ChaCha20.Encrypt(stream, stream, nonce, key, counter: 0);
        nonce[(NonceSize - headerSize)..].CopyTo(header);

        Span<byte> oneTimeKey = buffer[..OneTimeKeySize];
        Span<byte> tag = stackalloc byte[FullTagSize];
        TagInPlace(tag, buffer.Slice(Headroom, length + Tailroom), length, oneTimeKey);
        CryptographicOperations.ZeroMemory(oneTimeKey);
        tag[..MacSize].CopyTo(buffer.Slice(Headroom + length, MacSize));
    }

    /// <summary>
    /// Encrypts the <paramref name="length"/> bytes after the header in place and writes the tag after them;
    /// the datagram to send is <c>headerSize + length + MacSize</c> bytes. For a buffer without the room
    /// <see cref="Seal"/> wants.
    /// </summary>
    public void Encrypt(ReadOnlySpan<byte> key, Span<byte> data, int length, int headerSize)
    {
        Span<byte> nonce = stackalloc byte[NonceSize];
        ExpandNonce(nonce, data, headerSize);
        Span<byte> body = data.Slice(headerSize, length);
        Xor(body, nonce, key);
        Span<byte> tag = stackalloc byte[FullTagSize];
        ComputeTag(tag, data[headerSize..], length, nonce, key);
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
        Span<byte> received = stackalloc byte[MacSize];
        data.Slice(headerSize + bodyLength, MacSize).CopyTo(received);
        Span<byte> tag = stackalloc byte[FullTagSize];
        ComputeTag(tag, data[headerSize..], bodyLength, nonce, key);
        if (!CryptographicOperations.FixedTimeEquals(tag[..MacSize], received))
        {
            return false;
        }

        Xor(data.Slice(headerSize, bodyLength), nonce, key);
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

    /// <summary>
    /// The full 16-byte Poly1305 result over the first <paramref name="length"/> bytes of
    /// <paramref name="ciphertext"/>, padded as this protocol pads them: in place where the span has the
    /// <see cref="Tailroom"/> after them (the bytes there are put back), else over a padded copy.
    /// </summary>
    internal static void ComputeTag(Span<byte> tag, Span<byte> ciphertext, int length, ReadOnlySpan<byte> nonce, ReadOnlySpan<byte> key)
    {
        Span<byte> oneTimeKey = stackalloc byte[OneTimeKeySize];
        OneTimeKey(oneTimeKey, nonce, key);
        if (ciphertext.Length >= length + Tailroom)
        {
            TagInPlace(tag, ciphertext[..(length + Tailroom)], length, oneTimeKey);
        }
        else
        {
            TagOfCopy(tag, ciphertext[..length], oneTimeKey);
        }

        CryptographicOperations.ZeroMemory(oneTimeKey);
    }

    /// <summary>Writes the padding and length block after the ciphertext, computes the tag and puts the bytes that were there back.</summary>
    private static void TagInPlace(Span<byte> tag, Span<byte> room, int length, ReadOnlySpan<byte> oneTimeKey)
    {
        int padded = (length + 3) & ~3;
        Span<byte> trailer = room[length..(padded + LengthBlockSize)];
        Span<byte> kept = stackalloc byte[Tailroom];
        trailer.CopyTo(kept);
        trailer.Clear();
        BinaryPrimitives.WriteUInt64LittleEndian(room[(padded + 8)..], (ulong)length);
        Mac(tag, room[..(padded + LengthBlockSize)], oneTimeKey);
        kept[..trailer.Length].CopyTo(trailer);
    }

    private static void TagOfCopy(Span<byte> tag, ReadOnlySpan<byte> ciphertext, ReadOnlySpan<byte> oneTimeKey)
    {
        int padded = (ciphertext.Length + 3) & ~3;
        int macLength = padded + LengthBlockSize;
        byte[]? rented = macLength > StackMacInput ? ArrayPool<byte>.Shared.Rent(macLength) : null;
        Span<byte> input = rented is null ? stackalloc byte[macLength] : rented.AsSpan(0, macLength);
        ciphertext.CopyTo(input);
        input[ciphertext.Length..].Clear();
        BinaryPrimitives.WriteUInt64LittleEndian(input[(padded + 8)..], (ulong)ciphertext.Length);
        Mac(tag, input, oneTimeKey);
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
