/*
 * Checks how an environment's ID becomes part of a credentials file name, from the escaping of
 * single characters up to the full path.
 */
using Drevik.Client.Session;

namespace Drevik.Client.Tests.Session;

public sealed class CredentialsPathTests
{
    /// <summary>
    /// Each other character becomes its code in upper-case hex with at least two digits: "-" gives
    /// 2D, and U+4E2D gives four digits.
    /// </summary>
    [Theory]
    [InlineData("local", "local")]
    [InlineData("Dev7", "Dev7")]
    [InlineData("eu-west", "eu2Dwest")]
    [InlineData("café", "cafE9")]
    [InlineData("../keys", "2E2E2Fkeys")]
    [InlineData("a b", "a20b")]
    [InlineData("\u0001", "01")]
    [InlineData("\u4E2D", "4E2D")]
    [InlineData("", "")]
    public void SafeForm_KeepsLettersAndDigitsAndWritesTheRestInHex(string text, string safe)
    {
        Assert.Equal(safe, CredentialsPath.SafeForm(text));
    }

    [Theory]
    [InlineData("local", "", "Credentials.local.pb")]
    [InlineData("eu-west", "", "Credentials.eu2Dwest.pb")]
    [InlineData("local", "2", "Credentials.2.local.pb")]
    public void FileName_IsOnePerEnvironmentAndClient(string envID, string suffix, string fileName)
    {
        Assert.Equal(fileName, CredentialsPath.FileName(envID, suffix));
    }

    /// <summary>
    /// The slashes are written as 2F, so the ID adds no folders to the path.
    /// </summary>
    [Fact]
    public void For_StaysInTheDataFolderWhateverTheEnvironment()
    {
        string path = CredentialsPath.For("data", "../../etc/x");

        Assert.Equal("data", Path.GetDirectoryName(path));
    }
}
