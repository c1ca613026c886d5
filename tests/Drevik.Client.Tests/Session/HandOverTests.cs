/*
 * Lets test servers answer the game's Hello with a ChangeServer message, and checks that the
 * client stops following and creates no needless accounts. Each test sets the servers' answers
 * with SendAtHello, then Start writes a configuration pointing at the first server and launches
 * the game. The outcome is read from the game's log and from the servers' counts of logins and
 * accounts.
 */
using System.Net;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Net;
using Drevik.Net.InternalProtocol;
using Drevik.Testing;

namespace Drevik.Client.Tests.Session;

/// <summary>Servers that keep sending the game elsewhere at its Hello: to themselves, or to each other.</summary>
public sealed class HandOverTests : IDisposable
{
    private readonly TempFolder m_data = new();
    private readonly HostileServer m_first;
    private readonly HostileServer m_second;

    public HandOverTests()
    {
        m_first = new HostileServer();
        // Shares the first server's key, because the configuration written by Start names just one
        // public key for both. The first must therefore be created before it.
        m_second = new HostileServer(keyOf: m_first);
    }

    public void Dispose()
    {
        m_first.Dispose();
        m_second.Dispose();
        m_data.Dispose();
    }

    /// <summary>Each hand-over is followed, after growing waits, up to the limit; then the attempt ends as a lost connection.</summary>
    [Fact]
    public void ServerSendingTheGameToItself_IsFollowedAFewTimes_ThenTheAttemptEnds()
    {
        // Set before Start, so that the very first Hello is already answered with a hand-over.
        SendAtHello(m_first, m_first);
        using GameRun game = Start();
        string gaveUp = $"Sent to another server {NetClient.MaxHandOvers} times without joining an instance";

        game.RunUntil(() => game.Log.Has(gaveUp), "given up");

        // The first login plus one for each hand-over followed; the single account shows that the
        // later logins reused it.
        Assert.Equal(1 + NetClient.MaxHandOvers, m_first.Logins);
        Assert.Equal(1, m_first.Local.Accounts);
        // SkipWhile stops at the message itself, so element 1 is the line logged right after it.
        Assert.Equal("Connection ended: Disconnected", game.Log.Messages.SkipWhile(line => line != gaveUp).ElementAt(1));
    }

    /// <summary>The second server does not know the account made on the first: no account is made there, the player is asked.</summary>
    [Fact]
    public void TwoServersSendingTheGameToEachOther_MakeNoAccountOnTheWay_AndTheDialogAsks()
    {
        SendAtHello(m_first, m_second);
        SendAtHello(m_second, m_first);
        using GameRun game = Start();

        game.RunUntil(() => Dialogs(game).Count > 0, "asked to retry");

        Assert.Contains(game.Log.Messages, line => line.StartsWith("The server knows no account of ours", StringComparison.Ordinal));
        Assert.Equal((1, 0), (m_first.Local.Accounts, m_second.Local.Accounts));
        // At most the first login and one for each silent reconnection, since a new attempt begins
        // at the first server again.
        Assert.InRange(m_first.Logins, 1, InstanceSystem.SilentReconnectsCount + 1);
    }

    private static void SendAtHello(HostileServer from, HostileServer to)
    {
        uint address = IPv4Wire.FromAddress(IPAddress.Loopback);
        ushort port = (ushort)to.Local.Port;
        from.OnHello = peer => peer.Send(new ChangeServer { Address = address, Port = port }, Channel.Type.Reliable);
    }

    private GameRun Start()
    {
        // With two dollar signs only double braces insert values, so the single ones stay as JSON.
        // The EnvironmentID must match the name given to GameRun below. The second server is not
        // mentioned: the game learns of it only from a hand-over.
        File.WriteAllText(Path.Combine(m_data.Path, GameConfig.ResourcePath), $$"""
            {
              "PublicKey": "{{m_first.Local.PublicKey}}",
              "BuildKey": "{{LocalServer.BuildKey}}",
              "EnvironmentID": "hostile",
              "EnviromentAddress": "127.0.0.1:{{m_first.Local.Port}}"
            }
            """);
        return new GameRun(m_data.Path, "hostile");
    }

    private static List<ConnectionStatusDialog> Dialogs(GameRun game) => DialogManager.Instance is not { } dialogs ? []
        : [.. game.App.Host.Scenes.ActiveScene.FindComponents<ConnectionStatusDialog>(includeInactive: true).Where(dialogs.HasDialog)];
}
