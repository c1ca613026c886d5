/*
 * Checks how HttpLogin turns a login request and the HTTP settings into a reply, and how
 * ServerSettings loads or refuses the Http section of its file. The login tests call Answer
 * directly, with no web server, passing the address and port the client is taken to have reached
 * and whether the connection was secure. The settings tests write a small JSON file into a
 * temporary folder and load it from there.
 */
using System.Net;
using Drevik.Net.Http;
using Drevik.Server.Http;
using Drevik.Testing;
using Code = Drevik.Net.Http.HttpLoginResponse.LoginResponseCode;

namespace Drevik.Server.Tests.Http;

public sealed class HttpLoginTests
{
    /// <summary>
    /// Moves only when told to, so the reply's timestamp can be compared exactly.
    /// </summary>
    private readonly ManualClock m_clock = new();

    /// <summary>
    /// The rows also fix the order of the checks. A missing build key wins over a configured reply
    /// (last row), and a configured reply wins over an outdated key (maintenance with "old"). A
    /// bridge address is handed out only with UseWebSocketBridge set, and its trailing slash is
    /// dropped. Only the out-of-date reply for an old key falls back to a built-in message;
    /// maintenance without one stays empty.
    /// </summary>
    public static TheoryData<HttpSettings, string?, Code, string, string, string> Replies => new()
    {
        // settings, build key sent, code, server address, bridge address, message
        { new HttpSettings(), "dev", Code.OK, "10.1.2.3:7777", "", "" },
        { new HttpSettings(), "old", Code.UpdateRequired, "", "", "This version of the game is out of date" },
        { new HttpSettings { Message = "Get 1.4" }, "old", Code.UpdateRequired, "", "", "Get 1.4" },
        { new HttpSettings(), null, Code.InvalidRequest, "", "", "The request carries no build key" },
        { new HttpSettings { UseWebSocketBridge = true }, "dev", Code.OK, "10.1.2.3:7777", "ws://10.1.2.3:7780/bridge", "" },
        {
            new HttpSettings { UseWebSocketBridge = true, BridgeAddress = "wss://edge.example/b/", GameAddress = "game.example:9000" },
            "dev", Code.OK, "game.example:9000", "wss://edge.example/b", ""
        },
        { new HttpSettings { GameAddress = "game.example:9000" }, "dev", Code.OK, "game.example:9000", "", "" },
        { new HttpSettings { BridgeAddress = "wss://edge.example/b" }, "dev", Code.OK, "10.1.2.3:7777", "", "" },
        {
            new HttpSettings { LoginReply = Code.ServerMaintenance, Message = "Back at noon" },
            "dev", Code.ServerMaintenance, "", "", "Back at noon"
        },
        { new HttpSettings { LoginReply = Code.ServerMaintenance }, "old", Code.ServerMaintenance, "", "", "" },
        { new HttpSettings { LoginReply = Code.UpdateRequired, Message = "New build" }, "dev", Code.UpdateRequired, "", "", "New build" },
        {
            new HttpSettings { LoginReply = Code.Redirect, RedirectAddress = "https://eu.example/login" },
            "dev", Code.Redirect, "https://eu.example/login", "", ""
        },
        { new HttpSettings { LoginReply = Code.Redirect, RedirectAddress = "http://b/login" }, null, Code.InvalidRequest, "", "", "The request carries no build key" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Answer_FollowsTheSettings(HttpSettings settings, string? buildKey, Code code, string address,
        string bridge, string message)
    {
        var login = new HttpLogin("dev", settings, 7777, m_clock);

        HttpLoginResponse reply = login.Answer(new HttpLoginRequest { BuildKey = buildKey }, IPAddress.Parse("10.1.2.3"), 7780, secure: false);

        Assert.Equal(code, reply.Code);
        Assert.Equal(address, reply.ServerAddress);
        Assert.Equal(bridge, reply.BridgeAddress);
        Assert.Equal(message, reply.Message);
        Assert.Equal(m_clock.Now.Ticks, reply.Timestamp);
    }

    /// <summary>
    /// An IPv6 address needs brackets before its port, an IPv4 address mapped into IPv6 is written
    /// as plain IPv4, and a secure connection turns ws into wss.
    /// </summary>
    [Theory]
    [InlineData("::1", false, "[::1]:7777", "ws://[::1]:8080/bridge")]
    [InlineData("::ffff:192.168.1.20", false, "192.168.1.20:7777", "ws://192.168.1.20:8080/bridge")]
    [InlineData("192.168.1.20", true, "192.168.1.20:7777", "wss://192.168.1.20:8080/bridge")]
    public void Answer_BuildsAddressesFromTheAddressReached(string reached, bool secure, string address, string bridge)
    {
        var login = new HttpLogin("dev", new HttpSettings { UseWebSocketBridge = true }, 7777, m_clock);

        HttpLoginResponse reply = login.Answer(new HttpLoginRequest { BuildKey = "dev" }, IPAddress.Parse(reached), 8080, secure);

        Assert.Equal(address, reply.ServerAddress);
        Assert.Equal(bridge, reply.BridgeAddress);
    }

    /// <summary>
    /// A null request gets the same code as a request without a build key, rather than an
    /// exception.
    /// </summary>
    [Fact]
    public void Answer_WithoutABody_IsAnInvalidRequest()
    {
        var login = new HttpLogin("dev", new HttpSettings(), 7777, m_clock);

        Assert.Equal(Code.InvalidRequest, login.Answer(null, IPAddress.Loopback, 1, false).Code);
    }

    /// <summary>
    /// Each fragment becomes the file's Http section. The first six parse but break a rule, and the
    /// message names the setting; the last names no known reply, so it already fails at parsing.
    /// </summary>
    [Theory]
    [InlineData("""{ "LoginReply": "InvalidRequest" }""", "Http.LoginReply InvalidRequest")]
    [InlineData("""{ "LoginReply": "Redirect" }""", "Http.RedirectAddress '' is not an http(s) address")]
    [InlineData("""{ "LoginReply": "Redirect", "RedirectAddress": "ftp://x/" }""", "Http.RedirectAddress 'ftp://x/'")]
    [InlineData("""{ "GameAddress": "nohost" }""", "Http.GameAddress 'nohost' is not host:port")]
    [InlineData("""{ "GameAddress": "h:1/path" }""", "Http.GameAddress 'h:1/path'")]
    [InlineData("""{ "BridgeAddress": "http://x" }""", "Http.BridgeAddress 'http://x' is not a ws(s) address")]
    [InlineData("""{ "LoginReply": "Sometimes" }""", "does not parse")]
    public void Settings_Invalid_FailWithTheReason(string http, string reason)
    {
        using var folder = new TempFolder();
        // With two dollar signs only the doubled braces are filled in, so the single ones stay as
        // JSON.
        File.WriteAllText(folder.File(ServerSettings.FileName), $$"""{ "Http": {{http}} }""");

        InvalidDataException e = Assert.Throws<InvalidDataException>(() => ServerSettings.Load(folder.File(ServerSettings.FileName)));
        // Looks for a part of the message only, as some rows give just its beginning.
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Settings_ReadTheReplyByName()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(ServerSettings.FileName), """
            { "Http": { "LoginReply": "ServerMaintenance", "Message": "Soon", "ContentFolder": "pub" } }
            """);

        ServerSettings settings = ServerSettings.Load(folder.File(ServerSettings.FileName));

        Assert.Equal(Code.ServerMaintenance, settings.Http.LoginReply);
        Assert.Equal("Soon", settings.Http.Message);
        // A relative content folder is resolved against the folder the settings file lies in, not
        // the working directory.
        Assert.Equal(Path.Combine(folder.Path, "pub"), settings.ContentPath);
    }
}
