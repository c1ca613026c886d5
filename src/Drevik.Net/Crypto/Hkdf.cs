using Org.BouncyCastle.Crypto.Digests;
using Org.BouncyCastle.Crypto.Generators;
using Org.BouncyCastle.Crypto.Parameters;

namespace Drevik.Net.Crypto;

/// <summary>HKDF with SHA-256.</summary>
internal static class Hkdf
{
    /// <remarks>A null salt is no salt, which equals a salt of 32 zero bytes.</remarks>
    public static byte[] DeriveKey(byte[] inputKeyMaterial, byte[]? salt, byte[]? info, int length)
    {
        var generator = new HkdfBytesGenerator(new Sha256Digest());
        generator.Init(new HkdfParameters(inputKeyMaterial, salt, info));
        var output = new byte[length];
        generator.GenerateBytes(output, 0, length);
        return output;
    }
}
