/*
 * Follows an agreement from the shared x to the session key. InputKeyMaterial turns the 32 bytes
 * of x into a shorter or longer form, Hkdf.DeriveKey stretches that into key bytes, and Agreement
 * joins both steps. The first two are tested alone on fixed values, then the last test rebuilds
 * the chain by hand and compares it with Agreement. Both ends must produce the same bytes, so a
 * change in any step breaks the key they share.
 */
using Drevik.Net.Crypto;

namespace Drevik.Net.Tests.Crypto;

public class KeyDerivationTests
{
    [Theory]
    [InlineData( // RFC 5869 A.1
        "0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b", "000102030405060708090a0b0c", "f0f1f2f3f4f5f6f7f8f9", 42,
        "3cb25f25faacd57a90434f64d0362f2a2d2d0a90cf1a5a4c5db02d56ecc4c5bf34007208d5b887185865")]
    [InlineData( // RFC 5869 A.2
        "000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f202122232425262728292a2b2c2d2e2f303132333435363738393a3b3c3d3e3f404142434445464748494a4b4c4d4e4f",
        "606162636465666768696a6b6c6d6e6f707172737475767778797a7b7c7d7e7f808182838485868788898a8b8c8d8e8f909192939495969798999a9b9c9d9e9fa0a1a2a3a4a5a6a7a8a9aaabacadaeaf",
        "b0b1b2b3b4b5b6b7b8b9babbbcbdbebfc0c1c2c3c4c5c6c7c8c9cacbcccdcecfd0d1d2d3d4d5d6d7d8d9dadbdcdddedfe0e1e2e3e4e5e6e7e8e9eaebecedeeeff0f1f2f3f4f5f6f7f8f9fafbfcfdfeff",
        82,
        "b11e398dc80327a1c8e7f78c596a49344f012eda2d4efad8a050cc4c19afa97c59045a99cac7827271cb41c65e590e09da3275600c2f09b8367793a9aca3db71cc30c58179ec3e87c14c01d5c1f3434f1d87")]
    [InlineData( // RFC 5869 A.3: no salt, no info
        "0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b", null, null, 42,
        "8da4e775a563c18f715f802a063c5a31b8a11f5c5ee1879ec3454e5f3c738d2d9d201395faa4b61a96c8")]
    public void Hkdf_MatchesPublishedVectors(string ikm, string? salt, string? info, int length, string okm)
    {
        // Null is passed on as null, so the third vector tests an absent salt and info. The
        // lengths 42 and 82 are no multiples of the 32-byte SHA-256 block: 42 is one block and 10
        // bytes of the next, so the cutting of the last block is tested too.
        byte[] output = Hkdf.DeriveKey(
            Convert.FromHexString(ikm), salt is null ? null : Convert.FromHexString(salt),
            info is null ? null : Convert.FromHexString(info), length);

        Assert.Equal(okm, Convert.ToHexStringLower(output));
    }

    [Fact]
    public void Hkdf_NoSaltEqualsThirtyTwoZeroBytes()
    {
        byte[] ikm = [1, 2, 3];

        // HKDF defines a missing salt as zeros of the hash's length, 32 bytes for SHA-256.
        Assert.Equal(Hkdf.DeriveKey(ikm, null, null, 32), Hkdf.DeriveKey(ikm, new byte[32], null, 32));
    }

    [Theory]
    [InlineData("80", "0080")]
    [InlineData("ff00000000000000000000000000000000000000000000000000000000000001",
        "00ff00000000000000000000000000000000000000000000000000000000000001")]
    [InlineData("7f00000000000000000000000000000000000000000000000000000000000001",
        "7f00000000000000000000000000000000000000000000000000000000000001")]
    [InlineData("007f000000000000000000000000000000000000000000000000000000000001",
        "7f000000000000000000000000000000000000000000000000000000000001")]
    [InlineData("0000000000000000000000000000000000000000000000000000000000000005", "05")]
    [InlineData("00", "00")]
    public void InputKeyMaterial_IsMinimalTwosComplement(string sharedX, string expected)
    {
        // The input is padded to the 32 bytes of an x. Leading zeros are then dropped, and one
        // zero byte is put in front if the top bit of what remains is set, so that the number
        // reads as positive: 80 becomes 0080, while 7f stays as it is. Zero keeps a single byte,
        // so the material is not empty.
        byte[] material = ECDHE_ECDSA.InputKeyMaterial(Convert.FromHexString(sharedX.PadLeft(64, '0')));

        Assert.Equal(expected, Convert.ToHexStringLower(material));
    }

    [Fact]
    public void Agreement_IsHkdfOfTheSharedX()
    {
        var a = new ECDHE_ECDSA();
        a.GenerateKeys();
        var b = new ECDHE_ECDSA();
        b.GenerateKeys();

        var x = new byte[32];
        // SharedSecret writes x into the buffer it is given. It takes the private key as a decoded
        // scalar, hence DecodePrivateKey on the stored bytes.
        ECDHE_ECDSA.SharedSecret(ECDHE_ECDSA.DecodePrivateKey(a.GetPrivateKey()), b.GetPublicKey(), x);

        // This fixes the parameters of the derivation: no salt, no info and 32 bytes of output.
        Assert.Equal(Hkdf.DeriveKey(ECDHE_ECDSA.InputKeyMaterial(x), null, null, 32), a.Agreement(b.GetPublicKey()));
        Assert.Equal(a.Agreement(b.GetPublicKey()), b.Agreement(a.GetPublicKey()));
        // The overload with a private key works on an instance that holds no keys, and has to
        // match the one using the stored key.
        Assert.Equal(a.Agreement(b.GetPublicKey()), new ECDHE_ECDSA().Agreement(a.GetPrivateKey(), b.GetPublicKey()));
    }
}
