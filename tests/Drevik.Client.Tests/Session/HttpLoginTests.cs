/*
 * Checks how an HTTP login reply becomes an outcome: connect, redirect, refused or failed. The
 * Interpret tests hand reply text straight to HttpLogin.Interpret with no network. The PostAsync
 * tests go through a real HttpClient, mostly to a loopback LoginServer whose answer for a path is
 * set before the post. A failing login is expected to come back as an outcome of kind Failed, so
 * no test here expects an exception.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Drevik.Client.Session.Http;
using Drevik.Testing;
using Status = Drevik.Net.InternalProtocol.LoginResponse.StatusCode;

namespace Drevik.Client.Tests.Session;

public sealed class HttpLoginTests
{
    /// <summary>
    /// Rows of reply body and expected address. Without a bridge the server address gets the udp
    /// scheme; with one it becomes the last path segment of the bridge address. The last row shows
    /// that property names match in any letter case and that a timestamp does no harm.
    /// </summary>
    public static TheoryData<string, string> Connects => new()
    {
        { """{"Code":1,"ServerAddress":"1.2.3.4:5000","BridgeAddress":""}""", "udp://1.2.3.4:5000" },
        { """{"Code":1,"ServerAddress":"1.2.3.4:5000"}""", "udp://1.2.3.4:5000" },
        { """{"Code":1,"ServerAddress":"1.2.3.4:5000","BridgeAddress":"ws://bridge.example:7780/net"}""", "ws://bridge.example:7780/net/1.2.3.4:5000" },
        { """{"code":1,"serverAddress":"[::1]:7777","message":"","timestamp":99}""", "udp://[::1]:7777" },
    };

    [Theory]
    [MemberData(nameof(Connects))]
    public void Interpret_OKConnectsToTheGameServerOrThroughTheBridge(string body, string address)
    {
        HttpLoginOutcome outcome = HttpLogin.Interpret(body);

        Assert.Equal(HttpLoginOutcome.Kind.Connect, outcome.Result);
        Assert.Equal(new Uri(address), outcome.Address);
    }

    /// <summary>
    /// Codes 1 and 3 are left out because they mean connect and redirect, which have tests of their
    /// own.
    /// </summary>
    [Theory]
    [InlineData(2, Status.AccessDenied)]
    [InlineData(4, Status.UpdateRequired)]
    [InlineData(5, Status.ServerShuttingDown)]
    public void Interpret_RefusalsBecomeLoginFailuresWithTheServersText(int code, Status status)
    {
        // In a string opened with two dollar signs only double braces are filled in, so code 2
        // sends {"Code":2,"Message":"back at noon"}.
        HttpLoginOutcome outcome = HttpLogin.Interpret($$"""{"Code":{{code}},"Message":"back at noon"}""");

        Assert.Equal(HttpLoginOutcome.Kind.Refused, outcome.Result);
        Assert.Equal(status, outcome.Refusal!.Status);
        Assert.Equal("back at noon", outcome.Refusal.Message);
    }

    [Fact]
    public void Interpret_RedirectNamesTheNextLogin()
    {
        HttpLoginOutcome outcome = HttpLogin.Interpret("""{"Code":3,"ServerAddress":"https://eu.example/login"}""");

        Assert.Equal(HttpLoginOutcome.Kind.Redirect, outcome.Result);
        Assert.Equal(new Uri("https://eu.example/login"), outcome.Address);
    }

    /// <summary>
    /// Each row is wrong in its own way: a number with no meaning, no code, text for a number, an
    /// unusable address, or no JSON object. An explicit null bridge fails, although a missing one
    /// is accepted in Connects.
    /// </summary>
    [Theory]
    [InlineData("""{"Code":9,"ServerAddress":"1.2.3.4:5000"}""")]
    [InlineData("""{"Code":0}""")]
    [InlineData("""{"ServerAddress":"1.2.3.4:5000"}""")]
    [InlineData("""{"Code":"OK"}""")]
    [InlineData("""{"Code":1,"ServerAddress":""}""")]
    [InlineData("""{"Code":1,"ServerAddress":"no host here"}""")]
    [InlineData("""{"Code":1,"ServerAddress":null}""")]
    [InlineData("""{"Code":1,"ServerAddress":"1.2.3.4:5000","BridgeAddress":null}""")]
    [InlineData("""{"Code":3,"ServerAddress":"not/absolute"}""")]
    [InlineData("<html>Bad gateway</html>")]
    [InlineData("")]
    [InlineData("null")]
    public void Interpret_UnknownCodesAndUnreadableBodiesFail(string body)
    {
        HttpLoginOutcome outcome = HttpLogin.Interpret(body);

        Assert.Equal(HttpLoginOutcome.Kind.Failed, outcome.Result);
        // A failure must say what went wrong, whichever of these inputs caused it.
        Assert.NotEmpty(outcome.Problem);
    }

    [Fact]
    public async Task PostAsync_SendsTheBuildKeyAsJsonAndReadsTheAnswer()
    {
        await using LoginServer server = await LoginServer.StartAsync();
        server.Answers["/login"] = (200, """{"Code":1,"ServerAddress":"127.0.0.1:7777"}""");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        // The quotes in the build key matter: a body put together without JSON escaping would not
        // parse below.
        HttpLoginOutcome outcome = await HttpLogin.PostAsync(http, server.At("/login"), "build \"7\"", CancellationToken.None);

        Assert.Equal(new Uri("udp://127.0.0.1:7777"), outcome.Address);
        (string path, string? contentType, string body) = Assert.Single(server.Requests);
        Assert.Equal("/login", path);
        // Only the start is compared, since a charset may follow the media type.
        Assert.StartsWith("application/json", contentType);
        using JsonDocument posted = JsonDocument.Parse(body);
        Assert.Equal("build \"7\"", posted.RootElement.GetProperty("BuildKey").GetString());
        // The build key is the one property posted; adding another to the request breaks this
        // check.
        Assert.Single(posted.RootElement.EnumerateObject());
    }

    /// <summary>
    /// The body is a good connect reply on purpose, so the status alone has to cause the failure.
    /// 302 fails too: a redirect is expected as code 3 inside a successful reply.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    [InlineData(302)]
    public async Task PostAsync_AnUnsuccessfulStatusFails(int status)
    {
        await using LoginServer server = await LoginServer.StartAsync();
        server.Answers["/login"] = (status, """{"Code":1,"ServerAddress":"127.0.0.1:7777"}""");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        HttpLoginOutcome outcome = await HttpLogin.PostAsync(http, server.At("/login"), "dev", CancellationToken.None);

        Assert.Equal(HttpLoginOutcome.Kind.Failed, outcome.Result);
        Assert.Contains(status.ToString(), outcome.Problem);
    }

    /// <summary>A reply far larger than any login reply is not read to its end, however sound its start.</summary>
    [Fact]
    public async Task PostAsync_AReplyLargerThanTheLimitFails()
    {
        await using LoginServer server = await LoginServer.StartAsync();
        // Four times the limit in one-byte characters puts the body well over it, while its
        // opening fields are those of a valid connect reply.
        server.Answers["/login"] = (200, $$"""{"Code":1,"ServerAddress":"127.0.0.1:7777","Message":"{{new string('x', 4 * Drevik.Net.Http.HttpLoginReply.MaxBytes)}}"}""");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        HttpLoginOutcome outcome = await HttpLogin.PostAsync(http, server.At("/login"), "dev", CancellationToken.None);

        Assert.Equal(HttpLoginOutcome.Kind.Failed, outcome.Result);
        // The wording tells this failure apart from a parse error or a time-out, which would also
        // be Failed.
        Assert.Contains($"larger than {Drevik.Net.Http.HttpLoginReply.MaxBytes} bytes", outcome.Problem);
    }

    /// <summary>
    /// HttpClient throws for schemes it does not support; the caller must still get a Failed
    /// outcome. No server is needed, as nothing is sent.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/login")]
    [InlineData("data:text/plain,login")]
    public async Task PostAsync_ToAnAddressNoHttpClientSpeaksFails(string address)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        HttpLoginOutcome outcome = await HttpLogin.PostAsync(http, new Uri(address), "dev", CancellationToken.None);

        Assert.Equal(HttpLoginOutcome.Kind.Failed, outcome.Result);
    }

    [Fact]
    public async Task PostAsync_NoServerFails()
    {
        // Port 0 lets the system pick a free port. Once the listener stops, nothing listens there
        // and the connection is refused.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The port has to be read while the listener still runs, because the chosen number is
        // known only then.
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        HttpLoginOutcome outcome = await HttpLogin.PostAsync(http, new Uri($"http://127.0.0.1:{port}/login"), "dev", CancellationToken.None);

        Assert.Equal(HttpLoginOutcome.Kind.Failed, outcome.Result);
    }

    [Fact]
    public async Task PostAsync_ATimeOutFails()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start(); // accepts the connection and never answers
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // The client's own time-out surfaces as a cancellation although the token passed is None,
        // so it must be reported as a failure and not thrown as a cancelled call.
        using var http = new HttpClient { Timeout = TimeSpan.FromMilliseconds(200) };

        HttpLoginOutcome outcome = await HttpLogin.PostAsync(http, new Uri($"http://127.0.0.1:{port}/login"), "dev", CancellationToken.None);

        Assert.Equal(HttpLoginOutcome.Kind.Failed, outcome.Result);
    }
}
