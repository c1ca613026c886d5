/*
 * Wraps a UDPClient for tests, collecting its log, connection count, disconnect reasons and login
 * failures. Connect only starts a connection; progress comes from RunUntil, which calls Update on
 * the test's thread until a condition holds. The lists keep growing across reconnects of the same
 * driver.
 */
using Drevik.Net;
using Drevik.Net.Client;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol;
using Drevik.Testing;

namespace Drevik.Server.Tests;

/// <summary>A client as the game's main loop drives it, with what it reported.</summary>
internal sealed class ClientDriver : IDisposable
{
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(15);

    public ClientDriver(Drevik.Net.IClock? clock = null)
    {
        // Log is set by its property initializer, which runs before this body, so it is ready to
        // be passed here.
        Client = new UDPClient(Log, codec => MessageCatalogue.Register(codec), clock);
        Client.StateMachine.OnConnected += () => Connected++;
        Client.StateMachine.OnDisconnected += reason => Disconnects.Add(reason);
        Client.OnLoginFailed += response => LoginFailures.Add(response);
    }

    public UDPClient Client { get; }

    public RecordingLogger Log { get; } = new();

    public int Connected { get; private set; }

    public List<EndSession.ReasonCode> Disconnects { get; } = [];

    public List<LoginResponse> LoginFailures { get; } = [];

    public void Connect(LocalServer server, string credentialsFile, string buildKey = LocalServer.BuildKey) =>
        Client.Connect(server.EndPoint.Address, server.Port, server.PublicKey, buildKey, credentialsFile);

    /// <summary>Connects and runs until logged in.</summary>
    public void LogIn(LocalServer server, string credentialsFile, System.Net.IPAddress? address = null)
    {
        Client.Connect(address ?? server.EndPoint.Address, server.Port, server.PublicKey, LocalServer.BuildKey, credentialsFile);
        RunUntil(() => Client.CurrentState == ClientState.Connected);
    }

    /// <summary>Runs the main loop until <paramref name="done"/> holds; fails after 15 s.</summary>
    public void RunUntil(Func<bool> done)
    {
        // Real time, not the clock given to the constructor, so the limit still works when a
        // test's manual clock stands still.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before the first Update, so one that already holds returns
        // without pumping.
        while (!done())
        {
            if (clock.Elapsed > s_limit)
            {
                throw new TimeoutException(
                    $"Not done in {s_limit.TotalSeconds} s; state {Client.CurrentState}; log:{Environment.NewLine}" +
                    string.Join(Environment.NewLine, Log.Lines));
            }

            Client.Update();
            Thread.Sleep(1);
        }
    }

    public void Dispose() => Client.Dispose();
}
