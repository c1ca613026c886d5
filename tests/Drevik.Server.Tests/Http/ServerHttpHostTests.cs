/*
 * Tests the login, content and bridge routes over real sockets, from the HTTP request to a peer on
 * the game endpoint. InitializeAsync starts the endpoint and then the host in front of it, both on
 * ports the system picks, and the tests build their addresses from those ports. Most tests send
 * one request and look at the status or the reply's code. The last one follows a client's whole
 * path: it logs in, joins the two addresses it was given into a bridge URI and shakes hands
 * through it.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using Drevik.Net;
using Drevik.Net.Crypto;
using Drevik.Net.Http;
using Drevik.Net.Server;
using Drevik.Server.Http;
using Drevik.Testing;
using Code = Drevik.Net.Http.HttpLoginResponse.LoginResponseCode;

namespace Drevik.Server.Tests.Http;

/// <summary>The HTTP port for real: Kestrel on a free loopback port, in front of a real server endpoint.</summary>
public sealed class ServerHttpHostTests : IAsyncLifetime
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(10);

    private readonly ECDHE_ECDSA m_key = new();
    private readonly RecordingLogger m_log = new();
    private readonly TempFolder m_content = new();
    private readonly HttpClient m_http = new() { Timeout = s_timeout };
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test; each test case gets its own
    /// class instance, and so its own endpoint and host.
    /// </summary>
    private ServerEndpoint m_endpoint = null!;
    private ServerHttpHost m_host = null!;

    private string Address => $"http://127.0.0.1:{m_host.Port}";

    /// <summary>
    /// Known only once the endpoint has started, since it binds to port 0 and the system picks the
    /// number.
    /// </summary>
    private int GamePort => m_endpoint.LocalEndPoint!.Port;

    public async Task InitializeAsync()
    {
        m_key.GenerateKeys();
        m_endpoint = new ServerEndpoint(m_key, m_log);
        m_endpoint.Start(new IPEndPoint(IPAddress.Loopback, 0));
        // The endpoint has to be running by now, because its port is passed to the host. "build-7"
        // is the build key the login accepts.
        m_host = await ServerHttpHost.StartAsync(new IPEndPoint(IPAddress.Loopback, 0), "build-7",
            new HttpSettings { UseWebSocketBridge = true }, m_content.Path, m_endpoint, GamePort, SystemClock.Instance);
    }

    public async Task DisposeAsync()
    {
        // The host stops first, as it still hands bridge traffic to the endpoint and serves files
        // from the content folder.
        await m_host.DisposeAsync();
        m_endpoint.Dispose();
        m_http.Dispose();
        m_content.Dispose();
    }

    [Theory]
    [InlineData(null)]
    [InlineData("evil.example")]
    [InlineData("evil.example:1")]
    public async Task Login_HandsOutTheGameAndBridgeAddressesReached_WhateverTheHostHeaderSays(string? host)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Address + "/login")
        {
            Content = JsonContent.Create(new { BuildKey = "build-7" }),
        };
        // Null leaves the header to HttpClient, which takes it from the URL; the other rows name a
        // foreign host that must not turn up in the reply.
        request.Headers.Host = host;
        using HttpResponseMessage response = await m_http.SendAsync(request);
        string body = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json; charset=utf-8", response.Content.Headers.ContentType!.ToString());
        // Checks the raw text rather than a parsed reply, so a renamed property, or a code written
        // as a name instead of a number, shows up here.
        Assert.Contains("\"Code\":1", body);
        Assert.Contains($"\"ServerAddress\":\"127.0.0.1:{GamePort}\"", body);
        Assert.Contains($"\"BridgeAddress\":\"ws://127.0.0.1:{m_host.Port}/bridge\"", body);
    }

    /// <summary>
    /// A refusal travels in the reply's code, not in the HTTP status: Post asserts 200 for
    /// malformed and empty bodies too. An unknown property does no harm.
    /// </summary>
    [Theory]
    [InlineData("""{"BuildKey":"old"}""", Code.UpdateRequired)]
    [InlineData("""{"BuildKey":"build-7","Extra":1}""", Code.OK)]
    [InlineData("""{}""", Code.InvalidRequest)]
    [InlineData("""not json""", Code.InvalidRequest)]
    [InlineData("""{"BuildKey":7}""", Code.InvalidRequest)]
    [InlineData("", Code.InvalidRequest)]
    public async Task Login_AnswersEveryBodyWithACode(string body, Code code)
    {
        HttpLoginResponse reply = await Post(new StringContent(body, Encoding.UTF8, "application/json"));

        Assert.Equal(code, reply.Code);
    }

    [Fact]
    public async Task Login_WithAnOversizedBody_IsAnInvalidRequest()
    {
        // The padding alone is MaxBodySize characters long, so the JSON around it takes the body
        // past the limit, though its build key is the right one.
        string padding = new('x', HttpLoginEndpoints.MaxBodySize);
        HttpLoginResponse reply = await Post(new StringContent($$"""{"BuildKey":"build-7","P":"{{padding}}"}"""));

        Assert.Equal(Code.InvalidRequest, reply.Code);
    }

    [Fact]
    public async Task Content_IsServedOnTheSamePort()
    {
        using HttpResponseMessage missing = await m_http.GetAsync(Address + "/content/1.0/manifest.json");

        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    /// <summary>
    /// The placeholder becomes the game port. A plain GET on a valid target is a bad request, while
    /// a path without a target matches no route.
    /// </summary>
    [Theory]
    [InlineData("/bridge/127.0.0.1:{0}", HttpStatusCode.BadRequest)]
    [InlineData("/bridge", HttpStatusCode.NotFound)]
    public async Task Bridge_WithoutAWebSocket_IsRefused(string path, HttpStatusCode status)
    {
        using HttpResponseMessage response = await m_http.GetAsync(Address + string.Format(path, GamePort));

        Assert.Equal(status, response.StatusCode);
    }

    /// <summary>
    /// In turn: another host with the port after the game port, no port at all, and a port that is
    /// not a number.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.9:{1}")]
    [InlineData("127.0.0.1")]
    [InlineData("127.0.0.1:not")]
    public async Task Bridge_ToAnotherAddress_IsRefused(string target)
    {
        using var socket = new System.Net.WebSockets.ClientWebSocket();
        using var timeout = new CancellationTokenSource(s_timeout);
        Uri uri = new($"ws://127.0.0.1:{m_host.Port}/bridge/" + string.Format(target, GamePort, GamePort + 1));

        // The client reports any answer other than a protocol switch as a WebSocketException.
        await Assert.ThrowsAsync<WebSocketException>(() => socket.ConnectAsync(uri, timeout.Token));
    }

    [Fact]
    public async Task Bridge_CarriesAHandshakeToTheEndpoint()
    {
        // Completed from the endpoint's event, so the test's continuation is made to run elsewhere
        // instead of inside the handler. Subscribing before the client connects means the event
        // can't be missed.
        var connected = new TaskCompletionSource<ServerPeer>(TaskCreationOptions.RunContinuationsAsynchronously);
        m_endpoint.OnPeerConnected += peer => connected.TrySetResult(peer);
        HttpLoginResponse reply = await Post(JsonContent.Create(new { BuildKey = "build-7" }));
        using var client = new ClientEndpoint(m_key.GetPublicKey(), m_log);

        client.Connect(new Uri(reply.BridgeAddress + "/" + reply.ServerAddress));
        using var cancel = new CancellationTokenSource(s_timeout);
        // The test has no loop running for the client, so it calls Update itself until the
        // handshake is done; the time limit ends the loop if it stalls.
        while (client.CurrentState != ClientState.Connected && !cancel.IsCancellationRequested)
        {
            client.Update();
            await Task.Delay(1);
        }

        // The server makes a peer of the client at its first sealed datagram.
        client.Send(new Drevik.Net.InternalProtocol.KeepAlive(), Drevik.Net.Channel.Type.Unreliable);
        ServerPeer peer = await connected.Task.WaitAsync(s_timeout);
        Assert.Same(m_endpoint.Peers.Single(), peer);
    }

    private async Task<HttpLoginResponse> Post(HttpContent content)
    {
        using HttpResponseMessage response = await m_http.PostAsync(Address + "/login", content);
        // Checked here so that each caller can rely on a 200 and look only at the code.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<HttpLoginResponse>())!;
    }
}
