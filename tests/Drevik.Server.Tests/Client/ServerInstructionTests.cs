/*
 * Checks how a logged-in client reacts to commands typed at the server. A test logs a ClientDriver
 * in, passes a text command to LocalServer.Command and pumps the client until an event, a property
 * or a log line shows the effect. The time-offset command doubles as a marker: once
 * DebugTimeOffset changes, the session is known to still deliver, and an instruction sent earlier
 * is taken to have had its turn. Tests that use it start the server with debug set.
 */
using System.Net;
using System.Net.Sockets;
using Drevik.Net;
using Drevik.Net.Client;
using Drevik.Net.InternalProtocol;
using Drevik.Testing;

namespace Drevik.Server.Tests.Client;

/// <summary>What the operator tells connected clients: change server, update address, debug time offset.</summary>
public sealed class ServerInstructionTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void ChangeServer_IsRaisedWithTheTarget_AndTheClientItselfStays()
    {
        using var server = new LocalServer();
        using var driver = new ClientDriver();
        var targets = new List<IPEndPoint>();
        // Subscribed before the login, so the event cannot be missed. The client only reports the
        // target; moving there is left to the subscriber, hence the Connected check at the end.
        driver.Client.OnChangeServer += targets.Add;
        driver.LogIn(server, m_folder.File("c.pb"));

        Assert.Equal("Told 1 players to change server to 10.20.30.40:7001", server.Command("change-server 10.20.30.40:7001"));
        driver.RunUntil(() => targets.Count > 0);

        Assert.Equal(IPEndPoint.Parse("10.20.30.40:7001"), Assert.Single(targets));
        Assert.Contains(driver.Log.Lines, line => line.Message == "Change server to 10.20.30.40:7001");
        Assert.Equal(ClientState.Connected, driver.Client.CurrentState);
    }

    [Fact]
    public void DebugTimeOffset_ArrivesIn100NanosecondUnits()
    {
        using var server = new LocalServer(debug: true);
        using var driver = new ClientDriver();
        driver.LogIn(server, m_folder.File("c.pb"));

        server.Command("time-offset 2.5");
        driver.RunUntil(() => driver.Client.DebugTimeOffset != default);

        // 2.5 s travels as 25,000,000 units of 100 ns; a wrong factor on either side would show
        // here as a different time.
        Assert.Equal(NanoTime.Seconds(2.5), driver.Client.DebugTimeOffset);
    }

    [Fact]
    public void PausedThreads_HoldWhatArrivesUntilResumed()
    {
        using var server = new LocalServer(debug: true);
        using var driver = new ClientDriver();
        driver.LogIn(server, m_folder.File("c.pb"));

        driver.Client.PauseThreads = true;
        server.Command("time-offset 3");
        var held = System.Diagnostics.Stopwatch.StartNew();
        // Nothing is supposed to happen, so there is no condition for RunUntil. The loop pumps for
        // 300 ms by hand to show that Update does not apply the held message.
        while (held.Elapsed < TimeSpan.FromMilliseconds(300))
        {
            driver.Client.Update();
            Thread.Sleep(1);
        }

        Assert.Equal(default, driver.Client.DebugTimeOffset);
        driver.Client.PauseThreads = false;
        driver.RunUntil(() => driver.Client.DebugTimeOffset != default);
        Assert.Equal(NanoTime.Seconds(3), driver.Client.DebugTimeOffset);
        Assert.Contains(driver.Log.Lines, line => line.Message == "PauseThreads: True");
    }

    [Fact]
    public void UpdateAddressZero_ChangesNothing()
    {
        using var server = new LocalServer(debug: true);
        using var driver = new ClientDriver();
        driver.LogIn(server, m_folder.File("c.pb"));

        server.Command("update-address 0.0.0.0:4000");
        // An ignored address leaves nothing to wait for, so this second command marks the point
        // where the first should have been handled.
        server.Command("time-offset 1");
        driver.RunUntil(() => driver.Client.DebugTimeOffset != default);

        Assert.DoesNotContain(driver.Log.Lines, line => line.Message.StartsWith("Update address", StringComparison.Ordinal));
        Assert.Equal(ClientState.Connected, driver.Client.CurrentState);
    }

    [Fact]
    public void UpdateAddress_InTheSameFamily_KeepsTheSessionGoingBothWays()
    {
        using var server = new LocalServer(bindAddress: "0.0.0.0", debug: true);
        using var driver = new ClientDriver();
        driver.LogIn(server, m_folder.File("c.pb"));

        server.Command($"update-address 127.0.0.2:{server.Port}");
        driver.RunUntil(() => driver.Log.Lines.Any(line => line.Message == $"Update address to 127.0.0.2:{server.Port}"));
        // This command tests the way from server to client; the Quit below tests the way back,
        // seen in the server's log.
        server.Command("time-offset 1");
        driver.RunUntil(() => driver.Client.DebugTimeOffset != default);
        driver.Client.Send(new Quit(), Channel.Type.Reliable);
        driver.RunUntil(() => server.Log.Lines.Any(line => line.Message.EndsWith(" quit", StringComparison.Ordinal)));

        Assert.Empty(driver.Disconnects);
    }

    [Fact]
    public void UpdateAddress_ToAnotherFamily_MovesToASocketOfThatFamilyWithoutDisconnecting()
    {
        using var server = new LocalServer(bindAddress: "::");
        // A bare socket plays the new address, with port 0 letting the system pick a free one. The
        // client logs in over IPv6, so reaching this IPv4 address takes a socket of the other
        // family.
        using var newHome = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        int newPort = ((IPEndPoint)newHome.Client.LocalEndPoint!).Port;
        using var driver = new ClientDriver();
        driver.LogIn(server, m_folder.File("c.pb"), IPAddress.IPv6Loopback);

        server.Command($"update-address 127.0.0.1:{newPort}");
        driver.RunUntil(() => newHome.Available > 0);

        // Whatever comes from the new address now reaches the receive thread through the new socket.
        IPEndPoint from = new(IPAddress.Any, 0);
        // Receive fills in the sender's endpoint, which is the client's new socket and the address
        // to reply to.
        byte[] datagram = newHome.Receive(ref from);
        Assert.Equal(AddressFamily.InterNetwork, from.AddressFamily);
        // Nine arbitrary bytes cannot be decrypted, and the failure line names their length and
        // sender, which proves that they arrived.
        newHome.Send([1, 2, 3, 4, 5, 6, 7, 8, 9], from);
        driver.RunUntil(() => driver.Log.Lines.Any(line => line.Message == $"Decrypting 9 byte packet from 127.0.0.1:{newPort} failed"));

        Assert.NotEmpty(datagram);
        Assert.Empty(driver.Disconnects);
        Assert.Equal(ClientState.Connected, driver.Client.CurrentState);
    }

    [Fact]
    public void OverTheWebSocketBridge_LoginWorks_AndUpdateAddressIsIgnored()
    {
        using var server = new LocalServer(debug: true);
        Uri bridge = server.Server.LocalBridgeUri;
        using var driver = new ClientDriver();
        driver.Client.Connect(bridge, server.PublicKey, LocalServer.BuildKey, m_folder.File("c.pb"));
        driver.RunUntil(() => driver.Client.CurrentState == ClientState.Connected);

        server.Command($"update-address 127.0.0.1:{server.Port}");
        // Over the bridge the instruction is logged and dropped; the time offset that follows
        // shows that the WebSocket session still works.
        driver.RunUntil(() => driver.Log.Lines.Any(line => line.Message.StartsWith("Ignored update address", StringComparison.Ordinal)));
        server.Command("time-offset 1");
        driver.RunUntil(() => driver.Client.DebugTimeOffset != default);

        Assert.Single(driver.Log.Lines, line => line.Message == $"Beginning WebSocket connection to {bridge}");
        Assert.Empty(driver.Disconnects);
    }
}
