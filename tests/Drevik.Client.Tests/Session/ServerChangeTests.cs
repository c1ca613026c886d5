/*
 * Moves a client that came in through a WebSocket bridge to another server address, and checks
 * that it returns through that bridge without an HTTP login. The game is disposed when the test
 * method ends, before Dispose stops the server and then deletes the data folder.
 */
using Drevik.Client.Session;
using Drevik.Testing;

namespace Drevik.Client.Tests.Session;

public sealed class ServerChangeTests : IDisposable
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
        m_server.ConfigureClient(m_data.Path, m_server.BridgeAddress);
        using var game = new GameRun(m_data.Path, TestServer.Environment);
        game.RunUntil(() => InstanceSystem.CurrentInstanceID == "default" && !InstanceSystem.IsJoining, "in the lobby through the bridge");
        int port = m_server.Server!.GameEndPoint.Port;
        string changed = $"Beginning WebSocket connection to {m_server.BridgeAddress}";

        // The target is the server's own game port, so one server is enough to play both sides of
        // the move.
        Assert.Equal($"Told 1 players to change server to 127.0.0.1:{port}", m_server.Server.Command($"change-server 127.0.0.1:{port}").Reply);
        // The second log line proves a new connection; without it the condition could hold at
        // once, while the player is still in the old lobby.
        game.RunUntil(() => game.Log.Count(changed) == 2 && !InstanceSystem.IsJoining && NetClient.Instance!.Connected, "moved and back in the lobby");

        Assert.DoesNotContain(game.Log.Messages, line => line.StartsWith("Performing HTTP(S) login", StringComparison.Ordinal));
        Assert.Equal(new Uri(m_server.BridgeAddress), NetClient.Instance!.EndPointAddress);
    }
}
