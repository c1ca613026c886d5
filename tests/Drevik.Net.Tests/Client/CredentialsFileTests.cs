/*
 * Tests how CredentialsFile stores an account's ID and keys on disk. Each test works on one path
 * inside a temporary folder that Dispose removes. Write must replace the file as a whole, leave no
 * temporary file behind and, outside Windows, restrict the file to its owner. Read must tell a
 * missing file, which gives null, from a damaged one, which throws.
 */
using Drevik.Net.Client;
using Drevik.Testing;

namespace Drevik.Net.Tests.Client;

public sealed class CredentialsFileTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    private string FilePath => m_folder.File("credentials.pb");

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void Missing_ReadsAsNoCredentials()
    {
        Assert.Null(CredentialsFile.Read(FilePath));
        // A missing folder counts as a missing file too, although the file system reports it with
        // a different exception.
        Assert.Null(CredentialsFile.Read(Path.Combine(m_folder.Path, "no-such-folder", "credentials.pb")));
    }

    [Fact]
    public void Written_ReadsBackTheSameAccount_OwnerOnly_WithNoTemporaryLeft()
    {
        AccountCredentials credentials = Sample(1);

        CredentialsFile.Write(FilePath, credentials);
        AccountCredentials? read = CredentialsFile.Read(FilePath);

        Assert.NotNull(read);
        Assert.Equal(credentials.ID, read.ID);
        Assert.Equal(credentials.PublicKey, read.PublicKey);
        Assert.Equal(credentials.PrivateKey, read.PrivateKey);
        // Listing the folder shows that the temporary file used for writing is gone.
        Assert.Equal(["credentials.pb"], Directory.GetFiles(m_folder.Path).Select(Path.GetFileName));
        // Unix file modes don't exist on Windows, where these calls throw.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
        }
    }

    [Fact]
    public void Rewrite_ReplacesTheFileAndTightensALooseMode()
    {
        File.WriteAllBytes(FilePath, [1, 2, 3]);
        if (!OperatingSystem.IsWindows())
        {
            // Owner may read and write, everyone else may read. Write has to end with the strict
            // mode even when the file already existed with this one.
            File.SetUnixFileMode(FilePath, (UnixFileMode)0b110_100_100);
        }

        CredentialsFile.Write(FilePath, Sample(2));

        // Sample gives equal content for equal seeds, so a second call serves as the expected
        // value.
        Assert.Equal(Sample(2).PrivateKey, CredentialsFile.Read(FilePath)!.PrivateKey);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
        }
    }

    [Fact]
    public void FailedWrite_LeavesNoTemporaryBehind()
    {
        // A folder where the file should be: the rename fails after the temporary was written.
        Directory.CreateDirectory(FilePath);

        Assert.ThrowsAny<IOException>(() => CredentialsFile.Write(FilePath, Sample(3)));
        // GetFiles leaves out folders, so the one standing in the file's place isn't counted, and
        // a leftover temporary would be.
        Assert.Empty(Directory.GetFiles(m_folder.Path));
    }

    public static TheoryData<byte[]> Unreadable => new()
    {
        Array.Empty<byte>(),                        // what truncating in place leaves after a crash
        new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF }, // garbage
        new byte[] { 0x0A, 0x10, 0x01, 0x02 },       // ID cut short
        new byte[] { 0x12, 0x01, 0x04, 0x1A, 0x01, 0x07 }, // keys, no ID
        new byte[] { 0x0A, 0x01, 0x01, 0x12, 0x01, 0x04 }, // ID and public key, no private key
    };

    /// <summary>
    /// Returning null for these would make a damaged account look like one that was never created,
    /// so Read must throw instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unreadable))]
    public void ExistingButIncomplete_IsAnErrorNotAMissingFile(byte[] content)
    {
        File.WriteAllBytes(FilePath, content);

        Assert.Throws<InvalidDataException>(() => CredentialsFile.Read(FilePath));
    }

    /// <summary>
    /// The seed sets the contents, so samples with different seeds differ. The private key uses
    /// seed + 1, so a mix-up with the public key would show.
    /// </summary>
    private static AccountCredentials Sample(byte seed) => new()
    {
        ID = [seed, 0xA0, 0xB0],
        PublicKey = [0x04, .. Enumerable.Repeat(seed, 64)],
        PrivateKey = [.. Enumerable.Repeat((byte)(seed + 1), 32)],
    };
}
