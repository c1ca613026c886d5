/*
 * Plays the headless client against a TestServer that runs apart from it, which lets a test give
 * server commands and read the server's log. Each test first writes the client's settings with
 * ConfigureClient, then starts a GameRun on the same data folder and runs frames until the lobby
 * or the end of the start-up.
 */
using Drevik.Client.Session;
using Drevik.Testing;

namespace Drevik.Client.Tests.Session;

/// <summary>The game against a standalone server of its own: moving between servers, the start-up callback, quitting.</summary>
public sealed class StandaloneServerTests : IDisposable
{
    private readonly TempFolder m_data = new();
    private readonly TestServer m_server = new();

    public void Dispose()
    {
        m_server.Dispose();
        m_data.Dispose();
    }

    [Fact]
    public void ChangeServer_OnADirectBridgeEntryPoint_GoesThroughTheSameBridge()
    {
        // Passing the bridge address replaces the default HTTP login as the entry point.
        m_server.ConfigureClient(m_data.Path, m_server.BridgeAddress);
        using var game = new GameRun(m_data.Path, TestServer.Environment);
        game.RunUntil(() => InstanceSystem.CurrentInstanceID == "default" && !InstanceSystem.IsJoining, "in the lobby through the bridge");
        int port = m_server.Server!.GameEndPoint.Port;
        // Logged at the first connection and again after the move, hence the count of 2 below.
        string changed = $"Beginning WebSocket connection to {m_server.BridgeAddress}";

        Assert.Equal($"Told 1 players to change server to 127.0.0.1:{port}", m_server.Server.Command($"change-server 127.0.0.1:{port}").Reply);
        game.RunUntil(() => game.Log.Count(changed) == 2 && !InstanceSystem.IsJoining && NetClient.Instance!.Connected, "moved and back in the lobby");

        Assert.DoesNotContain(game.Log.Messages, line => line.StartsWith("Performing HTTP(S) login", StringComparison.Ordinal));
        Assert.Equal(new Uri(m_server.BridgeAddress), NetClient.Instance!.EndPointAddress);
    }

    [Fact]
    public void StartUpCompletion_RunsOnce_HoweverOftenTheServerPlacesTheClient()
    {
        m_server.ConfigureClient(m_data.Path);
        using var game = new GameRun(m_data.Path, TestServer.Environment);
        int completions = 0;
        game.RunUntil(() => Bootstrap.IsFullyInitialized, "started");
        // Counted before connecting again, to show later that the second connection adds no
        // start-up steps.
        var steps = Bootstrap.Instance!.Pipeline.CompletedSteps.Count();
        NetClient.Connect(() => completions++);
        game.RunUntil(() => completions > 0, "connected again");

        // Plays a second placement by the server by handing the message straight to the listeners;
        // the callback was used up by the first and must not run again.
        NetClient.Dispatch(new Drevik.Protocol.Proto.JoiningInstance { InstanceID = "default" });
        game.Frame();

        Assert.Equal(1, completions);
        Assert.Equal(steps, Bootstrap.Instance.Pipeline.CompletedSteps.Count());
    }

    [Fact]
    public void Quitting_TellsTheServer()
    {
        m_server.ConfigureClient(m_data.Path);
        // No using here: disposing the game is the step under test, and the server must still be
        // running afterwards.
        var game = new GameRun(m_data.Path, TestServer.Environment);
        game.RunUntil(() => InstanceSystem.CurrentInstanceID == "default" && !InstanceSystem.IsJoining, "in the lobby");
        uint connection = 0;
        // Keeps the number from the last login line. In "Login Success for connection 12, ..." the
        // fifth word is "12,", and trimming the comma leaves 12.
        foreach (var line in m_server.Log.Lines)
        {
            if (line.Message.StartsWith("Login Success for connection ", StringComparison.Ordinal))
                connection = uint.Parse(line.Message.Split(' ')[4].TrimEnd(','));
        }

        game.Dispose();

        // The server notices the quit on its own threads, so its log is polled for up to 5 s. The
        // assertion after the loop then decides, and shows the log lines if the message never
        // came.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!m_server.Log.Lines.Any(line => line.Message == $"Connection {connection} quit") && watch.Elapsed < TimeSpan.FromSeconds(5))
            Thread.Sleep(5);
        Assert.Contains(m_server.Log.Lines, line => line.Message == $"Connection {connection} quit");
    }
}
