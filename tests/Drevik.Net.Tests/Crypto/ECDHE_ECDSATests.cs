/*
 * Pins down how ECDHE_ECDSA behaves for its callers: the byte forms of its keys, what it stores,
 * and which input it refuses and how. An instance gets its pair from GenerateKeys,
 * GenerateAgreementKeys or SetKeys, and then signs, agrees or gives the keys back, so a test
 * starts from instances of its own. Bad private keys and bad peers in an agreement raise
 * ArgumentException, whereas verification answers false. Signatures go through both verification
 * methods, which must judge them alike.
 */
using Drevik.Net.Crypto;
using Drevik.Testing;

namespace Drevik.Net.Tests.Crypto;

public class ECDHE_ECDSATests
{
    [Fact]
    public void GenerateKeys_WritesUncompressedPublicAndMinimalPrivateKeys()
    {
        var keys = new ECDHE_ECDSA();
        keys.GenerateKeys();

        byte[] publicKey = keys.GetPublicKey();
        byte[] privateKey = keys.GetPrivateKey();

        Assert.Equal(65, publicKey.Length);
        Assert.Equal(0x04, publicKey[0]);
        // The private key is written without leading zero bytes, so its length varies and code
        // that reads it must not count on 32. DerivePublicKey has to accept this short form.
        Assert.InRange(privateKey.Length, 1, 32);
        Assert.NotEqual(0, privateKey[0]);
        Assert.Equal(publicKey, ECDHE_ECDSA.DerivePublicKey(privateKey));
    }

    [Fact]
    public void CreateKeys_DoesNotKeepThePair()
    {
        // CreateKeys hands the pair to the caller and leaves the instance empty, so asking it for
        // a public key afterwards is an InvalidOperationException rather than a null.
        var keys = new ECDHE_ECDSA();

        (byte[] publicKey, byte[] privateKey) = keys.CreateKeys();

        Assert.Equal(publicKey, ECDHE_ECDSA.DerivePublicKey(privateKey));
        // Made without a check of the order; it must pass the library's all the same.
        Assert.NotNull(LibraryCurve.Decode(publicKey, checkOrder: true));
        Assert.False(keys.HasPrivateKey);
        Assert.Throws<InvalidOperationException>(keys.GetPublicKey);
    }

    /// <summary>Their public half may be -d·G, so a signature with d would not check against it.</summary>
    [Fact]
    public void AgreementKeys_NeverSign_NorDoTheirCopies()
    {
        // The ban on signing belongs to the instance's state and goes along with Copy. It does not
        // cling to the scalar: once SetKeys is given the same private bytes with no public key,
        // the instance signs.
        var keys = new ECDHE_ECDSA();
        keys.GenerateAgreementKeys();

        Assert.True(keys.HasPrivateKey);
        Assert.Throws<InvalidOperationException>(() => keys.GenerateECDSASignature([1]));
        Assert.Throws<InvalidOperationException>(() => keys.Copy().GenerateECDSASignature([1]));

        keys.SetKeys(null, keys.GetPrivateKey());
        Assert.Equal(64, keys.GenerateECDSASignature([1]).Length);
    }

    [Fact]
    public void PrivateKey_WithZeroTopByte_IsStoredShortAndReadsBack()
    {
        byte[] shortKey = Convert.FromHexString("0102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f");
        var keys = new ECDHE_ECDSA();

        // This is 33 bytes with two zeros in front of a 31-byte value. The limit is on the number,
        // not on the count of bytes, so it is accepted and read back as the 31 bytes.
        keys.SetKeys(null, [0, 0, .. shortKey]);

        Assert.Equal(shortKey, keys.GetPrivateKey());
        Assert.Equal(31, keys.GetPrivateKey().Length);
    }

    [Fact]
    public void PublicKey_IsReadCompressedOrUncompressed()
    {
        var peer = new ECDHE_ECDSA();
        peer.GenerateKeys();
        byte[] uncompressed = peer.GetPublicKey();
        // The prefix is 2 for an even y and 3 for an odd one, taken from the last byte of y, and x
        // follows it in 32 bytes.
        byte[] compressed = [(byte)(2 + (uncompressed[64] & 1)), .. uncompressed.AsSpan(1, 32)];
        var own = new ECDHE_ECDSA();
        own.GenerateKeys();

        Assert.Equal(own.Agreement(uncompressed), own.Agreement(compressed));
        var reread = new ECDHE_ECDSA();
        reread.SetKeys(compressed, null);
        // A key set in compressed form comes back uncompressed, so GetPublicKey does not echo the
        // bytes it was given.
        Assert.Equal(uncompressed, reread.GetPublicKey());
    }

    [Fact]
    public void SetKeys_FromBase64_EqualsFromBytes()
    {
        var keys = new ECDHE_ECDSA();
        keys.GenerateKeys();
        var copy = new ECDHE_ECDSA();

        // The string overload takes Base64 of the same bytes as the other one, public key first,
        // and ResetKeys then drops the private half.
        copy.SetKeys(Convert.ToBase64String(keys.GetPublicKey()), Convert.ToBase64String(keys.GetPrivateKey()));

        Assert.Equal(keys.GetPublicKey(), copy.GetPublicKey());
        Assert.Equal(keys.GetPrivateKey(), copy.GetPrivateKey());
        copy.ResetKeys();
        Assert.False(copy.HasPrivateKey);
    }

    /// <summary>
    /// Valid keys are 1 to n-1, so the order itself is the first value refused at the top. The
    /// 33-byte case is 2^256, refused for its size as a number, since extra bytes that are zero are
    /// allowed. An empty array is refused as zero is.
    /// </summary>
    public static TheoryData<string, string> BadPrivateKeys => new()
    {
        { "zero", "00" },
        { "empty", "" },
        { "the order", "1000000000000000000000000000000014DEF9DEA2F79CD65812631A5CF5D3ED" },
        { "the order plus one", "1000000000000000000000000000000014DEF9DEA2F79CD65812631A5CF5D3EE" },
        { "all ones", "FFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFF" },
        { "33 bytes", "01" + new string('0', 64) },
    };

    [Theory]
    [MemberData(nameof(BadPrivateKeys))]
    public void SetKeys_PrivateKeyOutOfRange_Fails(string what, string privateKey)
    {
        // Assert.Throws asks for exactly ArgumentException, so a derived type such as
        // ArgumentOutOfRangeException would fail the test.
        Assert.True(Assert.Throws<ArgumentException>(() => new ECDHE_ECDSA().SetKeys(null, Convert.FromHexString(privateKey))) is not null, what);
    }

    /// <summary>The smallest and the largest key, and one written with zeros in front, sign and agree.</summary>
    [Theory]
    [InlineData("01", "01")]
    [InlineData("1008BCB31D13B0088E43F545D716EDD36B8D74E3988DDC75624554142BBA0C08", "1008BCB31D13B0088E43F545D716EDD36B8D74E3988DDC75624554142BBA0C08")]
    [InlineData("0000000000000000000000000000000000000000000000000000000000000000000102", "0102")]
    public void PrivateKeys_AtTheEdgesOfTheRange_Work(string privateKey, string stored)
    {
        var keys = new ECDHE_ECDSA();
        keys.SetKeys(null, Convert.FromHexString(privateKey));
        // The public key is derived from the stored form, so a key that was shortened on the way
        // in must still give the matching point.
        byte[] publicKey = ECDHE_ECDSA.DerivePublicKey(keys.GetPrivateKey());
        var peer = new ECDHE_ECDSA();
        peer.GenerateKeys();

        Assert.Equal(stored, Convert.ToHexString(keys.GetPrivateKey()));
        Assert.True(peer.VerifyECDSASignature([9], keys.GenerateECDSASignature([9]), publicKey));
        // For the key 1 the public key is G itself, and both sides arrive at the peer's own point.
        // For n-1 they arrive at its opposite, which has the same x and so gives the same
        // agreement.
        Assert.Equal(peer.Agreement(publicKey), keys.Agreement(peer.GetPublicKey()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Signature_Is64BytesAndVerifiesOnlyWithItsKeyAndData(bool storedKey)
    {
        // The verifier holds a pair of its own, so these checks show that the public key passed as
        // an argument decides, not the one in the instance.
        var signer = new ECDHE_ECDSA();
        signer.GenerateKeys();
        var other = new ECDHE_ECDSA();
        other.GenerateKeys();
        byte[] data = "account-id"u8.ToArray();

        byte[] signature = signer.GenerateECDSASignature(data);

        Assert.Equal(64, signature.Length);
        Assert.True(Verify(other, storedKey, data, signature, signer.GetPublicKey()));
        Assert.False(Verify(other, storedKey, data, signature, other.GetPublicKey()));
        Assert.False(Verify(other, storedKey, "account-ie"u8.ToArray(), signature, signer.GetPublicKey()));
        // Signing the same data again has to give other bytes, because a new nonce goes into each
        // signature. Callers therefore cannot compare signatures to compare data.
        Assert.NotEqual(signature, signer.GenerateECDSASignature(data));
    }

    /// <summary>
    /// Two cases have the wrong length. The third has the right one but r and s both zero, outside
    /// the range 1 to n-1.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "63 bytes", new byte[63] },
        { "65 bytes", new byte[65] },
        { "zeros", new byte[64] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Verify_MalformedSignature_IsFalse(string what, byte[] signature)
    {
        var signer = new ECDHE_ECDSA();
        signer.GenerateKeys();

        Assert.False(signer.VerifyECDSASignature([1, 2, 3], signature, signer.GetPublicKey()), what);
        Assert.False(signer.VerifyECDSASignatureWithStoredKey([1, 2, 3], signature, signer.GetPublicKey()), what);
    }

    [Theory]
    [InlineData("")]
    [InlineData("04")]
    [InlineData("0400")]
    [InlineData("05" + "11111111111111111111111111111111111111111111111111111111111111112222222222222222222222222222222222222222222222222222222222222222")]
    [InlineData("04" + "11111111111111111111111111111111111111111111111111111111111111112222222222222222222222222222222222222222222222222222222222222222")]
    [InlineData("00")]
    public void Verify_MalformedPublicKey_IsFalseWithoutThrowing(string publicKey)
    {
        // The keys cover an empty array, prefixes with too little after them, an unknown prefix at
        // full length, coordinates that are no point of the curve, and the single byte for
        // infinity. The signature is a real one, so the key alone must cause the refusal.
        var signer = new ECDHE_ECDSA();
        signer.GenerateKeys();
        byte[] signature = signer.GenerateECDSASignature([1]);

        Assert.False(signer.VerifyECDSASignature([1], signature, Convert.FromHexString(publicKey)));
        Assert.False(signer.VerifyECDSASignatureWithStoredKey([1], signature, Convert.FromHexString(publicKey)));
        // Agreement has no false to return, so the same keys must raise an exception there.
        Assert.Throws<ArgumentException>(() => signer.Agreement(Convert.FromHexString(publicKey)));
    }

    /// <summary>
    /// Lets one theory run over both verification methods, with the flag choosing which.
    /// </summary>
    private static bool Verify(ECDHE_ECDSA verifier, bool storedKey, byte[] data, byte[] signature, byte[] publicKey) =>
        storedKey
            ? verifier.VerifyECDSASignatureWithStoredKey(data, signature, publicKey)
            : verifier.VerifyECDSASignature(data, signature, publicKey);
}
