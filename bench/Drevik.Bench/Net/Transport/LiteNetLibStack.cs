/*
 * Runs a LiteNetLib server and client in one process and echoes each message back on the channel
 * and with the delivery method it came with. Start must finish before Send, because it sets
 * m_peer. Arrivals are stamped in the client's receive event, on a library thread, so the
 * callbacks have to bear being called from there.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using LiteNetLib;

namespace Drevik.Bench.Net.Transport;

/// <summary>
/// LiteNetLib's ReliableOrdered, no encryption, at its best settings: a 1 ms logic update, events raised
/// from its own threads, and optionally a triggered update after every send.
/// </summary>
internal sealed class LiteNetLibStack : IEchoStack
{
    private const string Key = "drevik-bench";

    private readonly bool m_trigger;
    private readonly EventBasedNetListener m_serverListener = new();
    private readonly EventBasedNetListener m_clientListener = new();
    private readonly NetManager m_server;
    private readonly NetManager m_client;
    private NetPeer? m_peer;

    public LiteNetLibStack(bool triggerUpdate)
    {
        m_trigger = triggerUpdate;
        m_server = Configure(new NetManager(m_serverListener));
        m_client = Configure(new NetManager(m_clientListener));
        m_serverListener.ConnectionRequestEvent += request => request.AcceptIfKey(Key);
        m_serverListener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            ReadOnlySpan<byte> data = reader.GetRemainingBytesSpan();
            ServerReceived?.Invoke(data.Length);
            // The span points into the reader, which AutoRecycle takes back after the handler, so
            // it is used only in here.
            peer.Send(data, channel, method);
            // Asks for a logic update at once; otherwise the echo waits for the next 1 ms tick.
            if (m_trigger)
            {
                m_server.TriggerUpdate();
            }
        };
        m_clientListener.NetworkReceiveEvent += (_, reader, _, _) =>
            Echoed?.Invoke(BinaryPrimitives.ReadInt64LittleEndian(reader.GetRemainingBytesSpan()), Stopwatch.GetTimestamp());
    }

    public string Name => m_trigger ? "LiteNetLib, TriggerUpdate" : "LiteNetLib, UpdateTime 1";

    public Action<long, long>? Echoed { get; set; }

    public Action<int>? ServerReceived { get; set; }

    public long Datagrams => m_server.Statistics.PacketsSent + m_client.Statistics.PacketsSent;

    public long Resends => m_server.Statistics.PacketLoss + m_client.Statistics.PacketLoss;

    public void Start(Func<IPEndPoint, IPEndPoint>? via = null)
    {
        // Port 0 lets the system pick a free port, which LocalPort then tells.
        m_server.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        m_client.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        var server = new IPEndPoint(IPAddress.Loopback, m_server.LocalPort);
        // With via given, the client connects to the endpoint it returns, such as a proxy in front
        // of the server.
        m_peer = m_client.Connect(via?.Invoke(server) ?? server, Key);
        var wait = Stopwatch.StartNew();
        // The library's own threads carry the connection forward, so sleeping between looks is
        // enough.
        while (m_peer.ConnectionState != ConnectionState.Connected)
        {
            if (wait.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new TimeoutException("LiteNetLib did not connect");
            }

            Thread.Sleep(1);
        }
    }

    public void Send(byte[] payload)
    {
        m_peer!.Send(payload, 0, DeliveryMethod.ReliableOrdered);
        if (m_trigger)
        {
            m_client.TriggerUpdate();
        }
    }

    /// <summary>
    /// Nothing to do: UnsyncedEvents raises events without a poll from the main loop.
    /// </summary>
    public void Pump()
    {
    }

    public void Dispose()
    {
        m_client.Stop();
        m_server.Stop();
    }

    private static NetManager Configure(NetManager manager)
    {
        manager.UpdateTime = 1;
        manager.UnsyncedEvents = true;
        // Datagrams and Resends read these statistics, which stay at zero when this is off.
        manager.EnableStatistics = true;
        // In milliseconds, so a long stall on a bad link does not end the connection.
        manager.DisconnectTimeout = 30_000;
        manager.AutoRecycle = true;
        return manager;
    }
}
