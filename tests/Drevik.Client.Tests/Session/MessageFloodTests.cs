/*
 * Lets a hostile server send a burst of InstanceInfo messages to a running game and measures how
 * many are taken in per frame. The config must be written before the game starts, and the game
 * must be in the lobby before the flood.
 */
using Drevik.Client.Session;
using Drevik.Net;
using Drevik.Protocol.Proto;
using Drevik.Testing;

namespace Drevik.Client.Tests.Session;

/// <summary>A server flooding the game with messages once it is in the lobby: each frame takes its share, and the frames go on.</summary>
public sealed class MessageFloodTests : IDisposable
{
    private readonly TempFolder m_data = new();
    private readonly HostileServer m_server = new();

    public void Dispose()
    {
        m_server.Dispose();
        m_data.Dispose();
    }

    [Fact]
    public void Flood_IsTakenInAtMostItsShareAFrame_AllOfItInTheEnd()
    {
        File.WriteAllText(Path.Combine(m_data.Path, GameConfig.ResourcePath), $$"""
            {
              "PublicKey": "{{m_server.Local.PublicKey}}",
              "BuildKey": "{{LocalServer.BuildKey}}",
              "EnvironmentID": "hostile",
              "EnviromentAddress": "127.0.0.1:{{m_server.Local.Port}}"
            }
            """);
        using var game = new GameRun(m_data.Path, "hostile");
        game.RunUntil(() => InstanceSystem.CurrentInstanceID == "default" && !InstanceSystem.IsJoining, "in the lobby");
        // Three times the limit, so taking it all needs at least three frames.
        const int Flood = 3 * Net.Client.UDPClient.MaxMessagesPerUpdate;
        int Received() => game.Received.Count(r => r.Message == nameof(InstanceInfo));
        // InstanceInfo messages from joining are counted first and left out of the total.
        int before = Received(), most = 0, last = before;
        // Keeps the largest growth seen between two frames.
        game.OnFrame += () =>
        {
            int now = Received();
            most = Math.Max(most, now - last);
            last = now;
        };

        m_server.SendToAll(i => new InstanceInfo { ID = "flood" + i, PlayerCount = i }, Flood, Channel.Type.Reliable);
        // The messages arrive together, before frames take them.
        Thread.Sleep(500);
        // The count must match exactly; a message delivered twice would overshoot it.
        game.RunUntil(() => Received() - before == Flood, "all of the flood taken");

        Assert.InRange(most, 1, Net.Client.UDPClient.MaxMessagesPerUpdate);
    }
}
