/*
 * Echoes datagrams between two loopback sockets, each served by a background thread that blocks in
 * its receive call. Send writes from the caller's thread, the server thread returns the bytes to
 * their sender, and the client thread reads the id and stamps the arrival. Lost datagrams stay
 * lost, so callers must not wait for every echo.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Drevik.Bench.Net.Transport;

/// <summary>Plain .NET UDP echo on loopback: no reliability, no encryption; the physical limit.</summary>
internal sealed class RawUdpStack : IEchoStack
{
    private readonly Socket m_server = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Socket m_client = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly List<Thread> m_threads = [];
    private long m_datagrams;
    /// <summary>
    /// Written by Dispose and read by both loops, hence volatile.
    /// </summary>
    private volatile bool m_stopped;

    public string Name => "raw UDP echo (limit)";

    public Action<long, long>? Echoed { get; set; }

    public Action<int>? ServerReceived { get; set; }

    public long Datagrams => Interlocked.Read(ref m_datagrams);

    public long Resends => 0;

    public void Start(Func<IPEndPoint, IPEndPoint>? via = null)
    {
        // 4 << 20 is 4 MiB, asked for so that a burst is less likely to overflow the socket
        // buffer.
        m_server.ReceiveBufferSize = 4 << 20;
        m_client.ReceiveBufferSize = 4 << 20;
        m_server.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        m_client.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var server = (IPEndPoint)m_server.LocalEndPoint!;
        // Connect on a UDP socket sends nothing: it fixes the address for Send and limits Receive
        // to datagrams from it.
        m_client.Connect(via?.Invoke(server) ?? server);
        Run(() =>
        {
            var buffer = new byte[65536];
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            while (!m_stopped)
            {
                int size = m_server.ReceiveFrom(buffer, ref from);
                ServerReceived?.Invoke(size);
                m_server.SendTo(buffer, 0, size, SocketFlags.None, from);
                Interlocked.Increment(ref m_datagrams);
            }
        });
        Run(() =>
        {
            var buffer = new byte[65536];
            while (!m_stopped)
            {
                m_client.Receive(buffer);
                // Reads the first eight bytes, so each message must be at least that long.
                Echoed?.Invoke(BinaryPrimitives.ReadInt64LittleEndian(buffer), Stopwatch.GetTimestamp());
            }
        });
    }

    public void Send(byte[] payload)
    {
        m_client.Send(payload);
        Interlocked.Increment(ref m_datagrams);
    }

    public void Pump()
    {
    }

    public void Dispose()
    {
        // The order matters. The flag stops a loop that is between receives, closing the sockets
        // breaks a blocked receive, and only then can Join return.
        m_stopped = true;
        m_server.Close();
        m_client.Close();
        foreach (Thread thread in m_threads)
        {
            thread.Join();
        }
    }

    private void Run(Action body)
    {
        var thread = new Thread(() =>
        {
            try
            {
                // Closing a socket under a blocked receive throws one of the two exceptions caught
                // below, which is how the thread normally ends.
                body();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        }) { IsBackground = true };
        m_threads.Add(thread);
        thread.Start();
    }
}
