/*
 * Checks what GameConfig.Parse accepts, what it fills in and what it refuses. Good input is
 * compared with an expected config as a whole, and bad input must raise InvalidDataException with
 * a message that points to the cause.
 */
using Drevik.Client.Session;

namespace Drevik.Client.Tests.Session;

public sealed class GameConfigTests
{
    /// <summary>
    /// The text holds a comment and a trailing comma on purpose: Parse has to accept both, though
    /// strict JSON does not.
    /// </summary>
    [Fact]
    public void Parse_ReadsEverySetting()
    {
        GameConfig config = GameConfig.Parse("""
            {
              // the build's settings
              "ProductID": "drevik2",
              "PublicKey": "AAEC",
              "BuildKey": "build-7",
              "EnvironmentID": "lan",
              "EnviromentAddress": "http://10.0.0.5:7780/login",
            }
            """);

        Assert.Equal(new GameConfig
        {
            ProductID = "drevik2",
            PublicKey = "AAEC",
            BuildKey = "build-7",
            EnvironmentID = "lan",
            EnviromentAddress = "http://10.0.0.5:7780/login",
        }, config);
        Assert.True(config.HasEnvironment);
    }

    /// <summary>
    /// Settings left out come from the config passed in. HasEnvironment stays false although an
    /// EnvironmentID is set, as there is no address.
    /// </summary>
    [Fact]
    public void Parse_LeftOutSettingsKeepTheDefaults()
    {
        var shipped = new GameConfig { ProductID = "drevik", BuildKey = "dev", EnvironmentID = "local" };

        GameConfig config = GameConfig.Parse("""{ "PublicKey": "AAEC" }""", shipped);

        Assert.Equal(shipped with { PublicKey = "AAEC" }, config);
        Assert.False(config.HasEnvironment);
    }

    /// <summary>
    /// The product IDs fail in turn for an upper-case letter, a leading digit, a length of 16 and a
    /// hyphen. A name that is no setting is refused, not ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "ProductID": "" }""", "ProductID")]
    [InlineData("""{ "ProductID": "Drevik" }""", "ProductID")]
    [InlineData("""{ "ProductID": "1drevik" }""", "ProductID")]
    [InlineData("""{ "ProductID": "drevikdrevikdrev" }""", "ProductID")]
    [InlineData("""{ "ProductID": "dre-vik" }""", "ProductID")]
    [InlineData("""{ "ProductID": "drevik", "PublicKey": "not base64!" }""", "PublicKey")]
    [InlineData("""{ "ProductID": "drevik", "BuildKey": 7 }""", "BuildKey")]
    [InlineData("""{ "ProductID": "drevik", "EnvironmentAddress": "x" }""", "EnvironmentAddress")]
    [InlineData("""[ "drevik" ]""", "object")]
    [InlineData("""{ "ProductID": """, "parse")]
    public void Parse_RefusesBadSettingsWithTheirName(string json, string named)
    {
        var error = Assert.Throws<InvalidDataException>(() => GameConfig.Parse(json));

        Assert.Contains(named, error.Message);
    }

    /// <summary>
    /// The shortest and longest accepted lengths are covered: 1 and 15 characters.
    /// </summary>
    [Theory]
    [InlineData("d")]
    [InlineData("drevik")]
    [InlineData("a12345678901234")]
    public void Parse_AcceptsProductIDsByTheirRule(string productID)
    {
        Assert.Equal(productID, GameConfig.Parse($$"""{ "ProductID": "{{productID}}" }""").ProductID);
    }
}
