using System.Net;
using System.Net.Sockets;
using Drevik.Net;
using Drevik.Net.Client;
using Drevik.Net.InternalProtocol;
using Drevik.Testing;

namespace Drevik.Server.Tests.Client;

/// <summary>The client's two time-outs over real sockets, on a clock the test moves.</summary>
public sealed class TimeoutTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly ManualClock m_clock = new();

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void HandshakeWithoutAnswer_TimesOutJustAfterThreeSeconds()
    {
        using var silent = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var key = new Drevik.Net.Crypto.ECDHE_ECDSA();
        key.GenerateKeys();
        using var driver = new ClientDriver(m_clock);
        int port = ((IPEndPoint)silent.Client.LocalEndPoint!).Port;
        driver.Client.Connect(IPAddress.Loopback, port, Convert.ToBase64String(key.GetPublicKey()), "b", m_folder.File("c.pb"));

        m_clock.AdvanceSeconds(3.0);
        driver.Client.Update();
        Assert.Equal(ClientState.Handshake, driver.Client.CurrentState);

        m_clock.AdvanceSeconds(0.01);
        driver.Client.Update();
        driver.Client.Update();

        Assert.Equal(ClientState.Disconnected, driver.Client.CurrentState);
        Assert.Equal([EndSession.ReasonCode.Timeout], driver.Disconnects);
    }

    [Fact]
    public void SilentServer_TimesOutAfterTenSeconds_AndNotBefore()
    {
        using var server = new LocalServer();
        using var driver = new ClientDriver(m_clock);
        driver.Connect(server, m_folder.File("c.pb"));
        driver.RunUntil(() => driver.Client.CurrentState == ClientState.Connected);

        // The server goes away without a word; only the client's clock moves from here on. What it sent last
        // must reach the client first (on loopback, well within the settling time), or it would count as heard
        // at the moved time.
        server.Server.Dispose();
        Thread.Sleep(200);
        driver.Client.Update();
        m_clock.AdvanceSeconds(9.9);
        driver.Client.Update();
        Assert.Equal(ClientState.Connected, driver.Client.CurrentState);

        m_clock.AdvanceSeconds(0.2);
        driver.Client.Update();

        Assert.Equal(ClientState.Disconnected, driver.Client.CurrentState);
        Assert.Equal([EndSession.ReasonCode.Timeout], driver.Disconnects);
    }
}
