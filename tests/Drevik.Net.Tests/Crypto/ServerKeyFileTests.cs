/*
 * Checks a server key file's life cycle in a temporary directory that xUnit's new instance per
 * test creates and Dispose removes. Create writes a pair and returns its public half as Base64,
 * which Load must then reproduce from the file. The other tests fix how failures surface: an
 * existing or missing file as an I/O error, unusable content as InvalidDataException.
 */
using Drevik.Net.Crypto;

namespace Drevik.Net.Tests.Crypto;

public sealed class ServerKeyFileTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("drevik-key-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void Create_ThenLoad_GivesThePairWhosePublicHalfWasReturned()
    {
        string path = Path.Combine(m_folder, "server.key");

        string publicKey = ServerKeyFile.Create(path);
        ECDHE_ECDSA keys = ServerKeyFile.Load(path);

        Assert.Equal(publicKey, Convert.ToBase64String(keys.GetPublicKey()));
        byte[] signature = keys.GenerateECDSASignature([1, 2, 3]);
        // A separate object verifies, so the signature has to pass on the returned public key, not
        // on the loaded pair.
        Assert.True(new ECDHE_ECDSA().VerifyECDSASignature([1, 2, 3], signature, Convert.FromBase64String(publicKey)));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }

    [Fact]
    public void Create_NeverOverwritesAnExistingKey()
    {
        string path = Path.Combine(m_folder, "server.key");
        ServerKeyFile.Create(path);

        Assert.Throws<IOException>(() => ServerKeyFile.Create(path));
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAAA")]
    [InlineData("EAAAAAAAAAAAAAAAAAAAABTe+d6i95zWWBJjGlz10+0=")]
    public void Load_InvalidKey_FailsWithoutRepeatingTheContent(string content)
    {
        string path = Path.Combine(m_folder, "bad.key");
        File.WriteAllText(path, content);

        var error = Assert.Throws<InvalidDataException>(() => ServerKeyFile.Load(path));

        Assert.DoesNotContain(content, error.Message);
    }

    [Fact]
    public void Load_MissingFile_FailsWithAnIOError()
    {
        // ThrowsAny also accepts derived types such as FileNotFoundException; Throws would demand
        // exactly IOException.
        Assert.ThrowsAny<IOException>(() => ServerKeyFile.Load(Path.Combine(m_folder, "missing.key")));
    }
}
