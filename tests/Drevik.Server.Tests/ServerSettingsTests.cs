/*
 * Checks ServerSettings.Load against real files in a temporary folder: a missing file is created
 * with defaults, a written one is read back with its paths resolved, and an invalid one fails with
 * a message that names the cause. Relative paths count from the folder of the settings file, not
 * from the working directory, which is why the expected paths are built from the temporary folder.
 */
using Drevik.Testing;

namespace Drevik.Server.Tests;

public sealed class ServerSettingsTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void Missing_IsWrittenWithTheDefaults_AndPathsStartAtItsFolder()
    {
        // The folder "fresh" does not exist yet, so Load has to create it along with the file.
        string path = Path.Combine(m_folder.Path, "fresh", ServerSettings.FileName);

        ServerSettings settings = ServerSettings.Load(path);

        Assert.True(File.Exists(path));
        Assert.Equal(7777, settings.GamePort);
        Assert.Equal(64, settings.MaxClients);
        Assert.False(settings.Debug);
        Assert.Null(settings.Cluster);
        Assert.Equal(Path.Combine(m_folder.Path, "fresh", "server.key"), settings.KeyPath);
        Assert.Equal(Path.Combine(m_folder.Path, "fresh", "server.db"), settings.DatabasePath);
        // The first Load wrote the file and this one reads it, so the defaults must survive the
        // round trip and compare equal by value.
        Assert.Equal(settings, ServerSettings.Load(path));
    }

    [Fact]
    public void Written_IsReadBack_WithRelativeAndAbsoluteFolders()
    {
        // An absolute path, to show that the key file is not placed under DataFolder when it has a
        // full path of its own.
        string elsewhere = Path.Combine(m_folder.Path, "keys");
        // With two dollar signs, single braces are plain JSON and double ones insert a value.
        // Backslashes in the inserted path are doubled because JSON reads one as an escape. The
        // comment and the comma after the last entry must be accepted too.
        File.WriteAllText(m_folder.File(ServerSettings.FileName), $$"""
            {
              // comments are allowed
              "GamePort": 0,
              "HttpPort": 9000,
              "DataFolder": "data",
              "KeyFile": "{{elsewhere.Replace("\\", "\\\\")}}/long-term.key",
              "BuildKey": "build-42",
              "MaxClients": 2,
              "Debug": true,
              "Bots": { "Difficulty": "Hard", "NewcomerMatches": 5 },
              "Cluster": { "Redis": "10.0.0.5:6379,password=redsecret", "Postgres": "Host=10.0.0.6;Password=pgsecret", "SiloPort": 0 },
            }
            """);

        ServerSettings settings = ServerSettings.Load(m_folder.File(ServerSettings.FileName));

        // Port 0 is a valid setting, unlike -1 or 70000 in the refused cases below.
        Assert.Equal(0, settings.GamePort);
        Assert.Equal(9000, settings.HttpPort);
        Assert.Equal("build-42", settings.BuildKey);
        Assert.Equal(2, settings.MaxClients);
        Assert.True(settings.Debug);
        Assert.Equal(new Drevik.Server.Match.BotSettings { Difficulty = Drevik.Server.Bots.BotDifficulty.Hard, NewcomerMatches = 5 }, settings.Bots);
        Assert.Equal(Path.Combine(m_folder.Path, "data", "server.db"), settings.DatabasePath);
        // Path.Combine uses the platform's separator while the file has "/" before the name, so on
        // Windows this also needs Load to normalise the path.
        Assert.Equal(Path.Combine(elsewhere, "long-term.key"), settings.KeyPath);
        // The file leaves ClusterID out, so "drevik" is the default filled in for a Cluster
        // section that lacks it.
        Assert.Equal(("10.0.0.5:6379,password=redsecret", "Host=10.0.0.6;Password=pgsecret", 0, "drevik"),
            (settings.Cluster!.Redis, settings.Cluster.Postgres, settings.Cluster.SiloPort, settings.Cluster.ClusterID));
        // Settings are logged whole at times: the passwords must not come with them.
        Assert.DoesNotContain("secret", settings.ToString());
    }

    /// <summary>
    /// The rows follow two stages. Text the JSON reader rejects, such as a wrong type, a misspelled
    /// name or a cut-off object, "does not parse". Text that parses is then checked by value, and
    /// the message names the setting: Difficulty "Brutal" fails in the first stage, while the
    /// number 7 gets through it and fails in the second.
    /// </summary>
    [Theory]
    [InlineData("""{ "GamePort": 70000 }""", "GamePort 70000 is not a port")]
    [InlineData("""{ "HttpPort": -1 }""", "HttpPort -1 is not a port")]
    [InlineData("""{ "MaxClients": 0 }""", "MaxClients 0 must be at least 1")]
    [InlineData("""{ "BuildKey": "" }""", "BuildKey is empty")]
    [InlineData("""{ "BindAddress": "example" }""", "BindAddress example is not an IP address")]
    [InlineData("""{ "RatingTau": 0 }""", "RatingTau 0 must be above 0 and at most 2")]
    [InlineData("""{ "GamePort": "7777" }""", "does not parse")]
    [InlineData("""{ "GamePrt": 7777 }""", "does not parse")]
    [InlineData("""{ "GamePort": """, "does not parse")]
    [InlineData("null", "is empty")]
    [InlineData("""{ "Bots": null }""", "Bots is null")]
    [InlineData("""{ "Cluster": { "SiloPort": 65536 } }""", "Cluster.SiloPort 65536 is not a port")]
    [InlineData("""{ "Cluster": { "Redis": null } }""", "Cluster.Redis is null")]
    [InlineData("""{ "Cluster": { "ClusterID": "" } }""", "Cluster.ClusterID is empty")]
    [InlineData("""{ "Cluster": { "AdvertisedAddress": "anywhere" } }""", "Cluster.AdvertisedAddress anywhere is not an IP address")]
    [InlineData("""{ "Cluster": { "Postgres": 5432 } }""", "does not parse")]
    [InlineData("""{ "Bots": { "Difficulty": "Brutal" } }""", "does not parse")]
    [InlineData("""{ "Bots": { "Difficulty": 7 } }""", "Bots.Difficulty 7 is not a difficulty")]
    [InlineData("""{ "Bots": { "NewcomerMatches": -1 } }""", "Bots.NewcomerMatches -1 must not be negative")]
    public void Invalid_FailsWithTheReason(string json, string reason)
    {
        File.WriteAllText(m_folder.File(ServerSettings.FileName), json);

        // Throws accepts this exact exception type, so a JSON exception let through as it is would
        // fail the test.
        InvalidDataException e = Assert.Throws<InvalidDataException>(
            () => ServerSettings.Load(m_folder.File(ServerSettings.FileName)));
        Assert.Contains(reason, e.Message);
    }
}
