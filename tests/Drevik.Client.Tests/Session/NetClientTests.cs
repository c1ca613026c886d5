/*
 * Exercises the client's connection from address to handshake, including HTTP login, the wait
 * between attempts and the ways an attempt ends. Start builds a game from a config and returns a
 * list that fills with the reasons of disconnections; a test then calls Connect and runs frames.
 * FramesFor suits outcomes that depend on game time, RunUntil those that wait for real network
 * work. UDP attempts go to a loopback socket that never replies, HTTP logins to a LoginServer with
 * prepared answers.
 */
using System.Net;
using System.Net.Sockets;
using Drevik.Client.Session;
using Drevik.Net;
using Drevik.Net.Crypto;
using Drevik.Net.Client;
using Drevik.Client.Session.Http;
using Drevik.Net.InternalProtocol;
using Drevik.Testing;
using Reason = Drevik.Net.InternalProtocol.EndSession.ReasonCode;
using Status = Drevik.Net.InternalProtocol.LoginResponse.StatusCode;

namespace Drevik.Client.Tests.Session;

public sealed class NetClientTests : IDisposable
{
    /// <summary>
    /// A freshly generated public key in Base64, made once and shared by the configs below.
    /// </summary>
    private static readonly string s_serverKey = Convert.ToBase64String(new ECDHE_ECDSA().CreateKeys().PublicKey);

    // A game server that never answers: connections stay in their handshake.
    private readonly UdpClient m_silent = new(new IPEndPoint(IPAddress.Loopback, 0));
    /// <summary>
    /// Null until Start is called. The address tests never call it, so Dispose has to allow for
    /// that.
    /// </summary>
    private SessionHost? m_game;

    public void Dispose()
    {
        m_game?.Dispose();
        m_silent.Dispose();
    }

    /// <summary>
    /// The socket is bound to port 0, so the system chooses the number and it has to be asked for.
    /// </summary>
    private int SilentPort => ((IPEndPoint)m_silent.Client.LocalEndPoint!).Port;

    /// <summary>
    /// Only an address without a scheme is changed. The colon before a port or inside an IPv6
    /// address must not be taken for the end of a scheme.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.5:7777", "udp://10.0.0.5:7777")]
    [InlineData("[::1]:7777", "udp://[::1]:7777")]
    [InlineData("play.example:7777", "udp://play.example:7777")]
    [InlineData("http://10.0.0.5:7780/login", "http://10.0.0.5:7780/login")]
    [InlineData("wss://play.example/bridge/1.2.3.4:5000", "wss://play.example/bridge/1.2.3.4:5000")]
    public void SetEntryPointAddress_AnAddressWithoutSchemeIsUDP(string address, string uri)
    {
        NetClient.SetEntryPointAddress("lan", address);

        Assert.Equal("lan", NetClient.EnvID);
        Assert.Equal(new Uri(uri), NetClient.EntryPointAddress);
    }

    [Theory]
    [InlineData("ws://10.0.0.5:7780/bridge/127.0.0.1:7777", "ws://10.0.0.5:7780/bridge")]
    [InlineData("wss://play.example/eu/bridge/1.2.3.4:5000", "wss://play.example/eu/bridge")]
    [InlineData("ws://10.0.0.5:7780/1.2.3.4:5000", "ws://10.0.0.5:7780")]
    [InlineData("ws://10.0.0.5:7780", "ws://10.0.0.5:7780")]
    public void BridgeBaseOf_IsTheAddressWithoutTheGameServer(string webSocket, string bridge)
    {
        Assert.Equal(bridge, NetClient.BridgeBaseOf(new Uri(webSocket)));
    }

    /// <summary>A server that takes the connection and never gets it to a login with the clock in sync is given up.</summary>
    [Fact]
    public void Connect_WithNoLoginWithinTheDeadline_EndsInADisconnection()
    {
        var reasons = Start(UdpConfig());
        // Shorter than the transport's ten silent seconds, so the deadline is what ends it here.
        NetClient.LoginDeadline = TimeSpan.FromSeconds(1);

        NetClient.Connect(() => { });
        // Two seconds of frames, well past the deadline of one, so a second disconnection would
        // show up too.
        FramesFor(2);

        Assert.Equal([Reason.Disconnected], reasons);
        Assert.True(m_game!.Log.Has("The server did not answer the login within 1 s (state Handshake)"));
    }

    [Fact]
    public void Send_DuringTheHandshake_IsDroppedWithItsLogLine()
    {
        Start(UdpConfig());
        NetClient.Connect(() => { });
        // The attempt needs a frame to get from Connect to the handshake.
        m_game!.Frame();
        Assert.Equal(ClientState.Handshake, NetClient.Instance!.State);

        NetClient.Send(new Hello(), Net.Channel.Type.Reliable);

        Assert.True(m_game.Log.Has("Attempted to send message Hello without connection"));
    }

    [Fact]
    public void Reconnect_EndsTheConnectionAtOnceAndConnectsAfterAWaitThatDoublesUpToTenSeconds()
    {
        Start(UdpConfig());
        NetClient.Connect(() => { });
        m_game!.Frame();
        // This log text appears once per attempt, so counting it counts the attempts.
        const string attempt = "SendHandshake";
        Assert.Equal(1, m_game.Log.Count(attempt));

        // The wait doubles from 1 s to 8 s; the next would be 16 s and is held at 10, and the
        // second 10 shows that it stays there.
        foreach (double wait in (double[])[1, 2, 4, 8, 10, 10])
        {
            NetClient.Reconnect();
            // Checked before any frame runs: the old connection ends inside the call, not when the
            // wait is over.
            Assert.Equal(ClientState.Disconnected, NetClient.Instance!.State);
            int attempts = m_game.Log.Count(attempt);

            // Stops 0.1 s short of the wait and then goes 0.1 s past it. For a wait of 4 s,
            // nothing may happen by 3.9 s and exactly one attempt must have been made by 4.1 s.
            FramesFor(wait - 0.1);
            Assert.Equal(attempts, m_game.Log.Count(attempt));
            FramesFor(0.2);
            Assert.Equal(attempts + 1, m_game.Log.Count(attempt));
            Assert.Equal(ClientState.Handshake, NetClient.Instance.State);
        }
    }

    /// <summary>
    /// The address has a scheme, so it is not taken for UDP. The failure is told as a disconnection
    /// within a single frame and does not escape from Connect.
    /// </summary>
    [Fact]
    public void Connect_WithAnUnknownScheme_EndsInADisconnection()
    {
        var reasons = Start(new GameConfig { ProductID = "drevik", PublicKey = s_serverKey, EnvironmentID = "odd", EnviromentAddress = "ftp://10.0.0.5:21" });

        NetClient.Connect(() => { });
        m_game!.Frame();

        Assert.Equal([Reason.Disconnected], reasons);
    }

    [Fact]
    public void Connect_ToAHostThatDoesNotResolve_EndsInADisconnection()
    {
        // The .invalid ending is reserved and never resolves. The lookup takes real time, hence
        // RunUntil below.
        var reasons = Start(UdpConfig("no-such-host.invalid:7777"));

        NetClient.Connect(() => { });
        RunUntil(() => reasons.Count > 0);

        Assert.Equal([Reason.Disconnected], reasons);
        Assert.Contains(m_game!.Log.Messages, line => line.Contains("does not resolve"));
    }

    [Fact]
    public void Connect_WithoutAnEnvironment_OpensThePicker_AndConnectsWhereThePlayerChose()
    {
        using var folder = new TempFolder();
        string list = folder.File("environments.json");
        File.WriteAllText(list, """
            { "Environments": [ { "ID": "quiet", "URL": "10.9.9.9:1" }, { "ID": "gone", "URL": "10.9.9.9:2" } ] }
            """);
        // The list's path is static, so the finally block clears it; otherwise later tests would
        // look in a deleted folder.
        EnvLister.ListFile = list;
        try
        {
            // The config names no environment, which is what makes Connect open the picker.
            Start(new GameConfig { ProductID = "drevik", PublicKey = s_serverKey });
            NetClient.Connect(() => { });
            m_game!.Frame();
            EnvSelector picker = EnvSelector.Current!;
            Assert.Equal(["gone", "quiet"], picker.Buttons.Keys.Order());
            EnvButton quiet = picker.Buttons["quiet"];
            Assert.Equal("quiet", quiet.Button.Label!.Value);
            // Game time stands still while the picker is open. The refresh below still happens, so
            // it cannot depend on scaled time.
            Assert.Equal(0, m_game.Host.Time.TimeScale);

            // One entry goes, one is new, and quiet keeps its ID but gets another address.
            File.WriteAllText(list, $$"""
                { "Environments": [ { "ID": "quiet", "URL": "127.0.0.1:{{SilentPort}}" }, { "ID": "new", "URL": "10.9.9.9:3" } ] }
                """);
            FramesFor(EnvSelector.RefreshSeconds + 0.1);
            Assert.Equal(["new", "quiet"], picker.Buttons.Keys.Order());
            // The button of an ID that stays is kept, not rebuilt, so a reference to it survives a
            // refresh. The address checked after the click shows that it took on the new URL.
            Assert.Same(quiet, picker.Buttons["quiet"]);

            quiet.Button.Click();
            m_game.Frames(2);

            Assert.Null(EnvSelector.Current);
            Assert.Equal(1, m_game.Host.Time.TimeScale);
            Assert.Equal("quiet", NetClient.EnvID);
            Assert.Equal(new Uri($"udp://127.0.0.1:{SilentPort}"), NetClient.EntryPointAddress);
            Assert.Equal(ClientState.Handshake, NetClient.Instance!.State);
            // Credentials are stored per environment, with the chosen ID in the file name.
            Assert.Equal(Path.Combine(m_game.DataFolder, "Credentials.quiet.pb"), NetClient.Instance.CredentialsFile);
        }
        finally
        {
            EnvLister.ListFile = null;
        }
    }

    [Fact]
    public async Task HttpLogin_OK_ConnectsToTheGameServerItNames()
    {
        await using LoginServer login = await LoginServer.StartAsync();
        login.Answers["/login"] = (200, $$"""{"Code":1,"ServerAddress":"127.0.0.1:{{SilentPort}}"}""");
        Start(HttpConfig(login));

        NetClient.Connect(() => { });
        // The reply arrives on real time, so frames run until it has been read and the UDP attempt
        // has begun.
        RunUntil(() => NetClient.Instance!.State == ClientState.Handshake);

        Assert.Equal(new Uri($"udp://127.0.0.1:{SilentPort}"), NetClient.Instance!.EndPointAddress);
        Assert.True(m_game!.Log.Has($"Performing HTTP(S) login with {login.At("/login")}"));
    }

    [Fact]
    public async Task HttpLogin_FollowsRedirects()
    {
        await using LoginServer login = await LoginServer.StartAsync();
        login.Answers["/login"] = (200, $$"""{"Code":3,"ServerAddress":"{{login.At("/eu")}}"}""");
        login.Answers["/eu"] = (200, """{"Code":1,"ServerAddress":"127.0.0.1:7001","BridgeAddress":"ws://127.0.0.1:1/bridge"}""");
        Start(HttpConfig(login));

        NetClient.Connect(() => { });
        // The server may have counted the second request before the client has used its answer, so
        // the test waits for the address as well.
        RunUntil(() => login.Requests.Count == 2 && NetClient.Instance!.EndPointAddress != null);

        Assert.Equal(new Uri("ws://127.0.0.1:1/bridge/127.0.0.1:7001"), NetClient.Instance!.EndPointAddress);
    }

    /// <summary>
    /// Rows of path, status and body. The "/elsewhere" row leaves "/login" without a prepared
    /// answer. A bridge at an http address fails even though a login may use that scheme.
    /// </summary>
    public static TheoryData<string, int, string> HttpFailures => new()
    {
        { "/login", 200, """{"Code":17,"ServerAddress":"127.0.0.1:7001"}""" },
        { "/login", 200, "<html>Bad gateway</html>" },
        { "/login", 503, "" },
        { "/elsewhere", 200, "" },
        { "/login", 200, """{"Code":3,"ServerAddress":"http://127.0.0.1:1/login"}""" },
        // Addresses no HTTP client or game connection speaks, and nulls where the contract has text.
        { "/login", 200, """{"Code":3,"ServerAddress":"file:///etc/passwd"}""" },
        { "/login", 200, """{"Code":3,"ServerAddress":"ftp://127.0.0.1/login"}""" },
        { "/login", 200, """{"Code":3,"ServerAddress":"data:text/plain,login"}""" },
        { "/login", 200, """{"Code":3,"ServerAddress":"/relative/login"}""" },
        { "/login", 200, """{"Code":1,"ServerAddress":null}""" },
        { "/login", 200, """{"Code":1,"ServerAddress":"127.0.0.1:7001","BridgeAddress":null}""" },
        { "/login", 200, """{"Code":1,"ServerAddress":"127.0.0.1:7001","BridgeAddress":"file:///tmp"}""" },
        { "/login", 200, """{"Code":1,"ServerAddress":"127.0.0.1:7001","BridgeAddress":"http://127.0.0.1:1/login"}""" },
    };

    [Theory]
    [MemberData(nameof(HttpFailures))]
    public async Task HttpLogin_WithoutAUsableAnswer_EndsInADisconnection(string path, int status, string body)
    {
        await using LoginServer login = await LoginServer.StartAsync();
        login.Answers[path] = (status, body);
        var reasons = Start(HttpConfig(login));
        var refusals = new List<Drevik.Net.InternalProtocol.LoginResponse>();
        // Collects refusals to show that none is told: an unusable answer counts as a lost
        // connection, not as the server turning the player away.
        NetClient.OnLoginFailed += refusals.Add;

        NetClient.Connect(() => { });
        RunUntil(() => reasons.Count > 0);

        Assert.Equal([Reason.Disconnected], reasons);
        Assert.Empty(refusals);
    }

    [Fact]
    public async Task HttpLogin_EndlessRedirects_EndInADisconnection()
    {
        await using LoginServer login = await LoginServer.StartAsync();
        // The answer redirects to itself, so only the client's own limit ends the chain.
        login.Answers["/login"] = (200, $$"""{"Code":3,"ServerAddress":"{{login.At("/login")}}"}""");
        var reasons = Start(HttpConfig(login));

        NetClient.Connect(() => { });
        RunUntil(() => reasons.Count > 0);

        Assert.Equal([Reason.Disconnected], reasons);
        // The first request plus the allowed redirects; the redirect in the last reply is no
        // longer followed.
        Assert.Equal(1 + HttpLogin.MaxRedirects, login.Requests.Count);
    }

    [Fact]
    public async Task HttpLogin_Refused_TellsTheLoginFailedWithTheServersWords()
    {
        await using LoginServer login = await LoginServer.StartAsync();
        login.Answers["/login"] = (200, """{"Code":5,"Message":"Back at noon"}""");
        var reasons = Start(HttpConfig(login));
        var refusals = new List<Drevik.Net.InternalProtocol.LoginResponse>();
        NetClient.OnLoginFailed += refusals.Add;

        NetClient.Connect(() => { });
        RunUntil(() => refusals.Count > 0);

        Assert.Equal((Status.ServerShuttingDown, "Back at noon"), (refusals[0].Status, refusals[0].Message));
        // A refusal is told through OnLoginFailed alone. If a disconnection were told as well,
        // listeners would handle the same attempt twice.
        Assert.Empty(reasons);
        Assert.Equal(ClientState.Disconnected, NetClient.Instance!.State);
    }

    /// <summary>
    /// The http scheme in the address is what selects the HTTP login.
    /// </summary>
    private static GameConfig HttpConfig(LoginServer login) => new()
    {
        ProductID = "drevik",
        PublicKey = s_serverKey,
        BuildKey = "test",
        EnvironmentID = "web",
        EnviromentAddress = login.At("/login").ToString(),
    };

    /// <summary>
    /// The default address has no scheme and is therefore UDP; it leads to the silent socket.
    /// </summary>
    private GameConfig UdpConfig(string? address = null) => new()
    {
        ProductID = "drevik",
        PublicKey = s_serverKey,
        BuildKey = "test",
        EnvironmentID = "quiet",
        EnviromentAddress = address ?? $"127.0.0.1:{SilentPort}",
    };

    /// <summary>A game with the session object alone (no instance system), and the disconnections it tells.</summary>
    private List<Reason> Start(GameConfig config)
    {
        m_game = new SessionHost(config, recordSends: false);
        // The instance system answers disconnections with reconnects and dialogs of its own, which
        // would disturb the counts in these tests.
        InstanceSystem.Instance!.GameObject.Destroy();
        m_game.Frame();
        var reasons = new List<Reason>();
        // Subscribed after the set-up frame, so the list holds only what happens from here on.
        NetClient.OnDisconnected += reasons.Add;
        return reasons;
    }

    private void FramesFor(double seconds)
    {
        // Counts each frame as 0.02 s and does not sleep, so long waits pass faster than real
        // time. Work done by the network may not be finished when it returns.
        for (double t = 0; t < seconds; t += 0.02)
            m_game!.Frame();
    }

    /// <summary>Runs frames while the network does its part; fails after 10 s.</summary>
    private void RunUntil(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            // The limit is in real time, and the log is added to the message because it usually
            // shows where the attempt stopped.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "Not done in time; log:\n" + m_game!.Log);
            m_game!.Frame();
            // Gives sockets and background work some real time between frames.
            Thread.Sleep(1);
        }
    }
}
