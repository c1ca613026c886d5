using System.Net;
using System.Net.Sockets;
using Drevik.Testing;

namespace Drevik.Net.Tests.Connection;

public sealed class ImpairmentProxyTests : IDisposable
{
    // A receive returns as soon as the datagram is in; the limit only ends a test whose datagram is lost. On a
    // loaded machine the proxy's threads may wait for a core for seconds before they run.
    private const int ReceiveLimitMs = 20_000;

    private readonly Socket m_server = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Socket m_client = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);

    public ImpairmentProxyTests()
    {
        m_server.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        m_client.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        m_server.ReceiveTimeout = ReceiveLimitMs;
        m_client.ReceiveTimeout = ReceiveLimitMs;
    }

    public void Dispose()
    {
        m_server.Dispose();
        m_client.Dispose();
    }

    [Fact]
    public void Proxy_RelaysBothWaysAfterItsDelay()
    {
        using var proxy = new ImpairmentProxy((IPEndPoint)m_server.LocalEndPoint!, seed: 1)
        {
            Conditions = new LinkConditions { DelayMs = 30 },
        };
        var clock = System.Diagnostics.Stopwatch.StartNew();

        m_client.SendTo([1, 2, 3], proxy.EndPoint);
        var buffer = new byte[16];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        int size = m_server.ReceiveFrom(buffer, ref from);
        m_server.SendTo(buffer.AsSpan(0, size), SocketFlags.None, from);
        size = m_client.Receive(buffer);

        Assert.Equal(new byte[] { 1, 2, 3 }, buffer[..size]);
        Assert.True(clock.ElapsedMilliseconds >= 55, $"came back after {clock.ElapsedMilliseconds} ms");
        Assert.Equal(2, proxy.Relayed);
    }

    [Fact]
    public void Proxy_RateLimit_DropsWhatExceedsIt()
    {
        using var proxy = new ImpairmentProxy((IPEndPoint)m_server.LocalEndPoint!, seed: 1) { RateBytesPerSecond = 20_000 };

        for (int i = 0; i < 100; i++)
        {
            m_client.SendTo(new byte[1000], proxy.EndPoint);
        }

        // The kernel may drop some of the burst before the proxy reads it; the proxy drops most of the rest.
        SpinWait.SpinUntil(() => proxy.Dropped >= 50, TimeSpan.FromSeconds(5));
        Assert.InRange(proxy.Relayed, 1, 10);
        Assert.InRange(proxy.Dropped, 50, 99);
    }

    [Fact]
    public void Proxy_RelaysToLoopbackOnly()
    {
        Assert.Throws<ArgumentException>(() => new ImpairmentProxy(new IPEndPoint(IPAddress.Parse("192.0.2.1"), 9), seed: 1));
    }
}
