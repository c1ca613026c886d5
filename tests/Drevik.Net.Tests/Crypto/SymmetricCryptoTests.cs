/*
 * Checks SymmetricCrypto's building blocks against RFC 8439 vectors, then whole datagrams against
 * ReferenceSeal, the same composition built on BouncyCastle. A datagram is a clear header of 4 or
 * 8 bytes, a ChaCha20 body and the first four bytes of a Poly1305 tag. The header supplies the
 * nonce, keystream block 0 supplies the one-time MAC key, and the body is encrypted from block 1.
 * Encrypt, Seal and Decrypt work in place, so the tests take their expected bytes or copies before
 * calling them. Datagram and Shapes supply the inputs.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using Drevik.Net.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Macs;
using Org.BouncyCastle.Crypto.Parameters;

namespace Drevik.Net.Tests.Crypto;

public class SymmetricCryptoTests
{
    private static readonly byte[] s_key = Enumerable.Range(0x40, 32).Select(i => (byte)i).ToArray();
    private readonly SymmetricCrypto m_crypto = new();

    [Fact]
    public void ChaCha20_FromBlockOne_MatchesRfc8439Section242()
    {
        byte[] key = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();
        byte[] nonce = Convert.FromHexString("000000000000004a00000000");
        // The text is longer than 64 bytes, so the keystream has to move on from block 1 to block
        // 2.
        byte[] text = "Ladies and Gentlemen of the class of '99: If I could offer you only one tip for the future, sunscreen would be it."u8.ToArray();

        SymmetricCrypto.Xor(text, nonce, key);

        Assert.Equal(
            "6e2e359a2568f98041ba0728dd0d6981e97e7aec1d4360c20a27afccfd9fae0bf91b65c5524733ab8f593dabcd62b3571639d624e65152ab8f530c359f0861d807ca0dbf500d6a6156a38e088a22b65e52bc514d16ccf806818ce91ab77937365af90bbf74a35be6b40b8eedf2785e42874d",
            Convert.ToHexStringLower(text));
    }

    [Fact]
    public void Poly1305_MatchesRfc8439Section252()
    {
        byte[] key = Convert.FromHexString("85d6be7857556d337f4452fe42d506a80103808afb0db2fd4abff6af4149f51b");
        var tag = new byte[16];

        SymmetricCrypto.Mac(tag, "Cryptographic Forum Research Group"u8, key);

        Assert.Equal("a8061dc1305136c6c22b8baf0c0127a9", Convert.ToHexStringLower(tag));
    }

    [Fact]
    public void OneTimeKey_MatchesRfc8439Section262()
    {
        byte[] key = Enumerable.Range(0x80, 32).Select(i => (byte)i).ToArray();
        var oneTimeKey = new byte[32];

        SymmetricCrypto.OneTimeKey(oneTimeKey, Convert.FromHexString("000000000001020304050607"), key);

        Assert.Equal("8ad5a08b905f81cc815040274ab29471a833b637e3fd0da508dbb8e2fdd1a646", Convert.ToHexStringLower(oneTimeKey));
    }

    [Theory]
    [InlineData(8, "00000000" + "0102030405060708")]
    [InlineData(4, "0000000000000000" + "01020304")]
    public void ExpandNonce_PutsTheHeaderLast(int headerSize, string nonce)
    {
        var expanded = new byte[12];
        // The fill proves that ExpandNonce writes the leading zeros itself instead of relying on a
        // cleared buffer.
        expanded.AsSpan().Fill(0xEE);

        // Nine bytes are passed for a header of 8 or 4, so taking more than headerSize bytes would
        // show in the result.
        SymmetricCrypto.ExpandNonce(expanded, [1, 2, 3, 4, 5, 6, 7, 8, 9], headerSize);

        Assert.Equal(nonce, Convert.ToHexStringLower(expanded));
    }

    /// <summary>
    /// Header size, then body length. The lengths sit around the edges of the 4-byte MAC padding
    /// (3, 4, 5), the 16-byte MAC block (15, 16, 17) and the 64-byte keystream block, and include
    /// an empty body.
    /// </summary>
    public static TheoryData<int, int> Shapes => new()
    {
        { 8, 0 }, { 8, 1 }, { 8, 3 }, { 8, 4 }, { 8, 5 }, { 8, 15 }, { 8, 16 }, { 8, 17 }, { 8, 64 }, { 8, 1200 },
        { 4, 0 }, { 4, 2 }, { 4, 7 }, { 4, 32 }, { 4, 512 }, { 4, 3000 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Seal_MatchesAnIndependentComposition(int headerSize, int length)
    {
        byte[] datagram = Datagram(headerSize, length);
        // This must come before Encrypt, which overwrites the plaintext the reference starts from.
        byte[] expected = ReferenceSeal(datagram, headerSize, length);

        m_crypto.Encrypt(s_key, datagram, length, headerSize);

        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(datagram));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void OnePassSeal_GivesTheSameDatagram(int headerSize, int length)
    {
        byte[] datagram = Datagram(headerSize, length);
        byte[] expected = ReferenceSeal(datagram, headerSize, length);
        // The body starts at Headroom whatever the header size, and the header ends right before
        // it: an 8-byte header starts at Headroom - 8, a 4-byte one at Headroom - 4.
        byte[] buffer = new byte[SymmetricCrypto.Headroom + length + SymmetricCrypto.Tailroom];
        buffer.AsSpan().Fill(0xEE);
        datagram.AsSpan(0, headerSize + length).CopyTo(buffer.AsSpan(SymmetricCrypto.Headroom - headerSize));

        m_crypto.Seal(s_key, buffer, headerSize, length);

        Assert.Equal(
            Convert.ToHexString(expected),
            Convert.ToHexString(buffer, SymmetricCrypto.Headroom - headerSize, headerSize + length + SymmetricCrypto.MacSize));
        // The buffer was filled with 0xEE, so zeros here can only come from Seal clearing the
        // first 32 bytes.
        Assert.DoesNotContain(buffer.AsSpan(0, 32).ToArray(), b => b != 0);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void SealAndOpen_InARoomyBuffer_AgreeAndLeaveTheBytesAfterTheDatagramAlone(int headerSize, int length)
    {
        int total = headerSize + length + SymmetricCrypto.MacSize;
        // The 32 spare bytes after the tag carry a marker, so a write past the datagram's end
        // shows up.
        byte[] buffer = new byte[total + 32];
        Datagram(headerSize, length).CopyTo(buffer, 0);
        buffer.AsSpan(total).Fill(0xA5);
        byte[] expected = ReferenceSeal(Datagram(headerSize, length), headerSize, length);

        m_crypto.Encrypt(s_key, buffer, length, headerSize);
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(buffer, 0, total));
        // Encrypt is given the body length, but Decrypt the whole length with header and tag.
        Assert.True(m_crypto.Decrypt(s_key, buffer, total, headerSize));

        Assert.Equal(Datagram(headerSize, length).AsSpan(0, headerSize + length).ToArray(), buffer.AsSpan(0, headerSize + length).ToArray());
        // Opening restores the body but must leave the received tag bytes as they were.
        Assert.Equal(expected.AsSpan(headerSize + length).ToArray(), buffer.AsSpan(headerSize + length, SymmetricCrypto.MacSize).ToArray());
        Assert.DoesNotContain(buffer.AsSpan(total).ToArray(), b => b != 0xA5);
    }

    [Theory]
    [InlineData(0, 100, 19)]
    [InlineData(64, 100, 18)]
    [InlineData(63, 100, 19)]
    public void OnePassSeal_WithoutTheRoomAroundTheBody_Throws(int before, int length, int after)
    {
        // Seal sees only the array's total size. For a 100-byte body the rows give 119, 182 and
        // 182 bytes, and each must be refused.
        Assert.Throws<ArgumentException>(() => m_crypto.Seal(s_key, new byte[before + length + after], 8, length));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void SealThenOpen_GivesThePlaintextBack(int headerSize, int length)
    {
        byte[] datagram = Datagram(headerSize, length);
        byte[] plain = (byte[])datagram.Clone();

        m_crypto.Encrypt(s_key, datagram, length, headerSize);
        Assert.True(m_crypto.Decrypt(s_key, datagram, headerSize + length + 4, headerSize));

        // The four tag bytes are left out of the comparison: they were zero in the plain copy and
        // hold the tag now.
        Assert.Equal(plain.AsSpan(0, headerSize + length).ToArray(), datagram.AsSpan(0, headerSize + length).ToArray());
    }

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(1024)]
    public void Seal_OfMultipleOf16_EqualsTheStandardAeadCutToFourBytes(int length)
    {
        byte[] datagram = Datagram(8, length);
        var nonce = new byte[12];
        SymmetricCrypto.ExpandNonce(nonce, datagram, 8);
        var ciphertext = new byte[length];
        var tag = new byte[16];
        using (var aead = new ChaCha20Poly1305(s_key))
        {
            // No associated data is passed, so the header affects the result only through the
            // nonce. The standard pads the body to 16 bytes and this format to 4, which is the
            // same for multiples of 16. This has to read the plaintext before Encrypt replaces it.
            aead.Encrypt(nonce, datagram.AsSpan(8, length), ciphertext, tag);
        }

        m_crypto.Encrypt(s_key, datagram, length, 8);

        // The standard construction starts its keystream at block 1 too, so the bodies agree as well.
        Assert.Equal(ciphertext, datagram.AsSpan(8, length).ToArray());
        Assert.Equal(tag.AsSpan(0, 4).ToArray(), datagram.AsSpan(8 + length, 4).ToArray());
    }

    [Fact]
    public void Seal_PadsOneByteWithThreeZerosAndFourBytesWithNone()
    {
        // Both lengths fill the same four bytes of MAC input: 1 + 3 zeros, or 4 + 0.
        foreach (int length in new[] { 1, 4 })
        {
            byte[] datagram = Datagram(8, length);
            m_crypto.Encrypt(s_key, datagram, length, 8);
            byte[] padded = new byte[4 + 16];
            // The copy is taken after Encrypt because the tag covers the ciphertext, not the
            // plaintext.
            datagram.AsSpan(8, length).CopyTo(padded);
            // The MAC input ends with two 64-bit little-endian lengths. The first, for associated
            // data, stays zero, and the second is the unpadded body length.
            BinaryPrimitives.WriteUInt64LittleEndian(padded.AsSpan(4 + 8), (ulong)length);

            var nonce = new byte[12];
            SymmetricCrypto.ExpandNonce(nonce, datagram, 8);
            var oneTimeKey = new byte[32];
            SymmetricCrypto.OneTimeKey(oneTimeKey, nonce, s_key);
            var tag = new byte[16];
            SymmetricCrypto.Mac(tag, padded, oneTimeKey);

            Assert.Equal(tag.AsSpan(0, 4).ToArray(), datagram.AsSpan(8 + length, 4).ToArray());
        }
    }

    /// <remarks>With room after the datagram the tag is checked in place; the room must come back as it was too.</remarks>
    [Theory]
    [InlineData(8, 20, 0)]
    [InlineData(4, 20, 0)]
    [InlineData(8, 0, 0)]
    [InlineData(8, 21, 40)]
    [InlineData(4, 3, 40)]
    public void Open_AnySingleBitFlip_IsRejectedAndLeavesTheDataAlone(int headerSize, int length, int room)
    {
        int total = headerSize + length + 4;
        byte[] sealedDatagram = new byte[total + room];
        Datagram(headerSize, length).CopyTo(sealedDatagram, 0);
        sealedDatagram.AsSpan(total).Fill(0x5A);
        m_crypto.Encrypt(s_key, sealedDatagram, length, headerSize);

        // The flips cover header, body and tag but not the spare room: header 8 and body 20 give
        // 32 bytes, so 256 flips.
        for (int bit = 0; bit < total * 8; bit++)
        {
            byte[] copy = (byte[])sealedDatagram.Clone();
            copy[bit / 8] ^= (byte)(1 << (bit % 8));
            // Cloned after the flip, so the comparison below shows that a rejected Decrypt changed
            // nothing, the room included.
            byte[] flipped = (byte[])copy.Clone();

            Assert.False(m_crypto.Decrypt(s_key, copy, total, headerSize), $"bit {bit}");
            Assert.Equal(flipped, copy);
        }
    }

    [Fact]
    public void Open_WithAnotherKey_IsRejected()
    {
        byte[] datagram = Datagram(8, 10);
        m_crypto.Encrypt(s_key, datagram, 10, 8);
        byte[] otherKey = (byte[])s_key.Clone();
        otherKey[31] ^= 1;

        // 22 is 8 header bytes, 10 body bytes and 4 tag bytes, so only the key can cause the
        // rejection.
        Assert.False(m_crypto.Decrypt(otherKey, datagram, 22, 8));
    }

    [Theory]
    [InlineData(8, 11)]
    [InlineData(4, 7)]
    [InlineData(4, 0)]
    public void Open_ShorterThanHeaderAndTag_IsRejected(int headerSize, int length)
    {
        // 11 and 7 are one byte short of an empty datagram (8 + 4 and 4 + 4). The array itself has
        // 16 bytes, so the length argument alone must lead to the rejection.
        Assert.False(m_crypto.Decrypt(s_key, new byte[16], length, headerSize));
    }

    [Fact]
    public void Open_LengthBeyondTheBuffer_IsRejected()
    {
        Assert.False(m_crypto.Decrypt(s_key, new byte[16], 17, 8));
    }

    private static byte[] Datagram(int headerSize, int length)
    {
        // The last four bytes stay zero as room for the tag. The rest is a fixed pattern (3, 10,
        // 17 and so on, wrapping at 256), so equal arguments give equal datagrams and tests can
        // call this again for a fresh copy.
        var datagram = new byte[headerSize + length + 4];
        for (int i = 0; i < headerSize + length; i++)
        {
            datagram[i] = (byte)(i * 7 + 3);
        }

        return datagram;
    }

    /// <summary>The same composition written over BouncyCastle's engines, as a second opinion.</summary>
    private static byte[] ReferenceSeal(byte[] datagram, int headerSize, int length)
    {
        var nonce = new byte[12];
        datagram.AsSpan(0, headerSize).CopyTo(nonce.AsSpan(12 - headerSize));
        var engine = new ChaCha7539Engine();
        engine.Init(true, new ParametersWithIV(new KeyParameter(s_key), nonce));
        var block0 = new byte[64];
        // Encrypting 64 zeros yields keystream block 0 itself. Taking the whole block, though only
        // 32 bytes key the MAC, moves the engine on to block 1 for the body.
        engine.ProcessBytes(new byte[64], 0, 64, block0, 0);

        byte[] output = (byte[])datagram.Clone();
        engine.ProcessBytes(datagram, headerSize, length, output, headerSize);

        var mac = new Poly1305();
        mac.Init(new KeyParameter(block0, 0, 32));
        mac.BlockUpdate(output, headerSize, length);
        // The outer modulo turns a padding of 4 into 0: length 5 gives 3 zeros, length 4 gives
        // none.
        mac.BlockUpdate(new byte[(4 - length % 4) % 4], 0, (4 - length % 4) % 4);
        var lengths = new byte[16];
        BinaryPrimitives.WriteUInt64LittleEndian(lengths.AsSpan(8), (ulong)length);
        mac.BlockUpdate(lengths, 0, 16);
        var tag = new byte[16];
        mac.DoFinal(tag, 0);
        tag.AsSpan(0, 4).CopyTo(output.AsSpan(headerSize + length));
        return output;
    }
}
