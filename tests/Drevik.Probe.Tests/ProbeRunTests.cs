/*
 * Runs the probe against a server in the same process and checks its exit code and the JSON lines
 * it writes. The Probe helper builds the options, runs ProbeRun to its end and parses the output,
 * while the usage tests call Program.Main directly. Exit code 0 means the expected outcome came, 1
 * that it did not, and 2 that the arguments were wrong. The targets cover a plain address, the
 * WebSocket bridge and the HTTP login, with LoginServer giving scripted replies for the awkward
 * cases.
 */
using System.Text.Json;
using Drevik.Net;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol.Proto;
using Drevik.Server.Http;
using Drevik.Testing;
using HttpLoginCode = Drevik.Net.Http.HttpLoginResponse.LoginResponseCode;

namespace Drevik.Probe.Tests;

public sealed class ProbeRunTests : IDisposable
{
    /// <summary>
    /// Holds the credentials file. Probe calls within one test share it, so a second run finds the
    /// account made by the first.
    /// </summary>
    private readonly TempFolder m_folder = new();
    private readonly LocalServer m_server = new();

    public void Dispose()
    {
        m_server.Dispose();
        m_folder.Dispose();
    }

    [Fact]
    public void FirstRunMakesAnAccount_SecondReusesIt_BothReportTheClock()
    {
        (int exit, List<JsonElement> lines) = Probe(LoginResponse.StatusCode.Success);
        Assert.Equal(0, exit);
        Assert.Contains(lines, line => Type(line) == "AccountCreated");
        JsonElement timesync = Assert.Single(lines, line => line.GetProperty("event").GetString() == "timesync");
        Assert.True(timesync.GetProperty("rttMs").GetDouble() > 0);
        // Probe and server read the same machine's clock, so the measured offset should be close
        // to zero.
        Assert.True(Math.Abs(timesync.GetProperty("offsetMs").GetDouble()) < 50);
        Assert.Equal("logged in", Result(lines).GetProperty("outcome").GetString());

        (exit, lines) = Probe(LoginResponse.StatusCode.Success);
        Assert.Equal(0, exit);
        // The first run's credentials were stored, so this one has to log in without making an
        // account.
        Assert.DoesNotContain(lines, line => Type(line) == "AccountCreated");
        Assert.Equal("Success", Assert.Single(lines, line => Type(line) == "LoginResponse")
            .GetProperty("message").GetProperty("Status").GetString());
    }

    [Fact]
    public void ThroughTheWebSocketBridge_LogsInLikeOverUdp()
    {
        string bridge = m_server.Server.LocalBridgeUri.ToString();

        (int exit, List<JsonElement> lines) = Probe(LoginResponse.StatusCode.Success, target: bridge);

        Assert.Equal(0, exit);
        // The first line reports the target as it was given, before any connection result.
        Assert.Equal(bridge, lines[0].GetProperty("target").GetString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThroughTheHttpLogin_GoesWhereTheReplySends(bool bridge)
    {
        // The HTTP settings are given at construction, so this test starts its own server and
        // hands it to Probe in place of the shared one.
        using var server = new LocalServer(http: new HttpSettings { UseWebSocketBridge = bridge });

        (int exit, List<JsonElement> lines) = Probe(LoginResponse.StatusCode.Success, target: server.LoginUri.ToString(), server: server);

        Assert.Equal(0, exit);
        JsonElement login = Assert.Single(lines, line => line.GetProperty("event").GetString() == "httplogin");
        Assert.Equal(1, login.GetProperty("code").GetInt32());
        string next = lines.Where(line => line.GetProperty("event").GetString() == "connecting").Last().GetProperty("target").GetString()!;
        Assert.Equal(bridge, next.StartsWith("ws://", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(HttpLoginCode.UpdateRequired, LoginResponse.StatusCode.UpdateRequired, 0)]
    [InlineData(HttpLoginCode.ServerMaintenance, LoginResponse.StatusCode.ServerShuttingDown, 0)]
    [InlineData(HttpLoginCode.ServerMaintenance, LoginResponse.StatusCode.Success, 1)]
    public void RefusedHttpLogin_IsTheOutcome(HttpLoginCode reply, LoginResponse.StatusCode expected, int exit)
    {
        using var server = new LocalServer(http: new HttpSettings { LoginReply = reply, Message = "later" });

        // An HTTP refusal is matched against the game login's status codes, so ServerMaintenance
        // satisfies an expected ServerShuttingDown. The last row expects Success and therefore
        // exits with 1.
        Assert.Equal(exit, Probe(expected, target: server.LoginUri.ToString(), server: server).Exit);
    }

    [Theory]
    [InlineData("older-build", LoginResponse.StatusCode.UpdateRequired, 0)]
    [InlineData("older-build", LoginResponse.StatusCode.Success, 1)]
    [InlineData(LocalServer.BuildKey, LoginResponse.StatusCode.UpdateRequired, 1)]
    public void ExitCode_SaysWhetherTheExpectedLoginResultCame(string buildKey, LoginResponse.StatusCode expected, int exit)
    {
        // The last row uses the right build key but expects a refusal: a login that works still
        // exits with 1 when it is not the expected result.
        Assert.Equal(exit, Probe(expected, buildKey).Exit);
    }

    [Fact]
    public void ExpectingAnInstance_SucceedsWhenHelloIsAnsweredWithJoiningInstance()
    {
        (int exit, List<JsonElement> lines) = Probe(expected: null);

        // With a null expectation a login is not enough; the run succeeds once the player is
        // placed into an instance.
        Assert.Equal(0, exit);
        Assert.Equal("placed into default", Result(lines).GetProperty("outcome").GetString());
    }

    [Fact]
    public void ExpectingAnInstanceThatNeverComes_FailsAtTheTimeout()
    {
        // With the instances stopped, Hello goes unanswered.
        m_server.Server.Instances.Dispose();

        (int exit, List<JsonElement> lines) = Probe(expected: null, timeout: 2);

        Assert.Equal(1, exit);
        Assert.StartsWith("no outcome within 2 s", Result(lines).GetProperty("outcome").GetString());
    }

    /// <summary>A login that names an HTTP login as the game server, itself or through its bridge: followed a few times, then given up.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task HttpLoginNamingAnotherHttpLogin_IsFollowedAFewTimes_ThenFails(bool throughBridge)
    {
        await using LoginServer login = await LoginServer.StartAsync();
        string self = login.At("/login").ToString();
        // Through the bridge, the last path segment is cut from the login's own URL for
        // BridgeAddress and "login" is sent as ServerAddress, so the two together lead back to the
        // same login. Otherwise ServerAddress is the full URL.
        login.Answers["/login"] = (200, throughBridge
            ? $$"""{"Code":1,"ServerAddress":"login","BridgeAddress":"{{self.TrimEnd('/')[..self.LastIndexOf('/')]}}"}"""
            : $$"""{"Code":1,"ServerAddress":"{{self}}"}""");
        var watch = System.Diagnostics.Stopwatch.StartNew();

        (int exit, List<JsonElement> lines) = Probe(LoginResponse.StatusCode.Success, timeout: 10, target: self);

        Assert.Equal(1, exit);
        Assert.Equal($"HTTP login sent to another HTTP login {ProbeRun.MaxHandOvers} times", Result(lines).GetProperty("outcome").GetString());
        // One request per hand-over shows that the limit ended the loop, and the time check below
        // that the 10-second timeout did not.
        Assert.Equal(ProbeRun.MaxHandOvers, login.Requests.Count);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// The rows are a reply with a message of 64 KiB, a redirect to a file URL, a server address
    /// with an ftp scheme and a null address.
    /// </summary>
    public static TheoryData<string> HostileLoginReplies => new()
    {
        { $$"""{"Code":1,"ServerAddress":"127.0.0.1:7777","Message":"{{new string('x', 64 * 1024)}}"}""" },
        { """{"Code":3,"ServerAddress":"file:///etc/passwd"}""" },
        { """{"Code":1,"ServerAddress":"ftp://127.0.0.1/"}""" },
        { """{"Code":1,"ServerAddress":null}""" },
    };

    /// <summary>Whatever the HTTP login answers, the probe ends with a failed outcome, never an exception.</summary>
    [Theory]
    [MemberData(nameof(HostileLoginReplies))]
    public async Task HostileHttpLoginReply_IsAFailedOutcome(string reply)
    {
        await using LoginServer login = await LoginServer.StartAsync();
        login.Answers["/login"] = (200, reply);

        (int exit, List<JsonElement> lines) = Probe(LoginResponse.StatusCode.Success, timeout: 5, target: login.At("/login").ToString());

        Assert.Equal(1, exit);
        // No timesync event means the probe never got as far as measuring a game server's clock.
        Assert.DoesNotContain(lines, line => line.GetProperty("event").GetString() == "timesync");
    }

    [Theory]
    [InlineData("nohost")]
    [InlineData("127.0.0.1:99999")]
    [InlineData("ftp://example/")]
    public void BadTarget_IsAUsageError(string target)
    {
        // The targets lack a port, exceed the highest port (65535) or use an unsupported scheme.
        // Each must give 2, not the 1 of a failed run.
        Assert.Equal(2, Program.Main([target, "--server-key", m_server.PublicKey, "--credentials", m_folder.File("c.pb")]));
    }

    [Fact]
    public void MissingKeyOrUnknownExpectation_IsAUsageError()
    {
        Assert.Equal(2, Program.Main(["127.0.0.1:1"]));
        Assert.Equal(2, Program.Main(["127.0.0.1:1", "--server-key", m_server.PublicKey, "--expect", "Sometimes"]));
    }

    private (int Exit, List<JsonElement> Lines) Probe(
        LoginResponse.StatusCode? expected, string buildKey = LocalServer.BuildKey, double timeout = 15, string? target = null,
        LocalServer? server = null)
    {
        // Without an explicit server the shared one is used, for the default target as well as for
        // the public key.
        server ??= m_server;
        var output = new StringWriter();
        var options = new ProbeOptions(
            target ?? $"127.0.0.1:{server.Port}", server.PublicKey, buildKey, m_folder.File("probe.pb"), expected,
            TimeSpan.FromSeconds(timeout));
        int exit = new ProbeRun(options, new JsonLines(output), new RecordingLogger()).Run();
        // Each output line is a JSON document of its own. The empty piece after the final newline
        // must be dropped, as parsing it would throw.
        List<JsonElement> lines = [.. output.ToString()
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement)];
        return (exit, lines);
    }

    /// <summary>
    /// Not every event has a type, so a missing one gives null where GetProperty would throw.
    /// </summary>
    private static string? Type(JsonElement line) =>
        line.TryGetProperty("type", out JsonElement type) ? type.GetString() : null;

    /// <summary>
    /// Also asserts that a run writes exactly one result event.
    /// </summary>
    private static JsonElement Result(List<JsonElement> lines) =>
        Assert.Single(lines, line => line.GetProperty("event").GetString() == "result");
}
