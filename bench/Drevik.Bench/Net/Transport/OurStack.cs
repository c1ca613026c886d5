using System.Diagnostics;
using System.Net;
using System.Buffers.Binary;
using Drevik.Net;
using Drevik.Net.Crypto;
using Drevik.Net.Server;
using ProtoBuf;

namespace Drevik.Bench.Net.Transport;

/// <summary>
/// Our stack, encryption on: the server endpoint on loopback and a client endpoint, with several datagrams
/// per system call where the system can, or with one each.
/// </summary>
internal sealed class OurStack : IEchoStack
{
    private readonly ServerEndpoint m_server;
    private readonly ClientEndpoint m_client;
    private ServerPeer? m_peer;
    private long m_lastPump;

    private readonly bool m_batched;

    public OurStack(bool batched)
    {
        m_batched = batched;
        var key = new ECDHE_ECDSA();
        key.GenerateKeys();
        m_server = new ServerEndpoint(key, null) { ServicePeriod = TimeSpan.FromMilliseconds(1), BatchDatagrams = batched };
        m_client = new ClientEndpoint(key.GetPublicKey(), null) { BatchDatagrams = batched };
        m_server.RegisterType<Echo>();
        m_client.RegisterType<Echo>();
        m_server.OnMessage += (peer, _, message, channel) =>
        {
            var echo = (Echo)message;
            ServerReceived?.Invoke(echo.Payload.Length);
            m_server.Send(peer, echo, channel);
        };
        m_client.OnMessage += (_, message, _) =>
            Echoed?.Invoke(BinaryPrimitives.ReadInt64LittleEndian(((Echo)message).Payload), Stopwatch.GetTimestamp());
    }

    public string Name => m_batched ? "ours (encrypted)" : "ours (encrypted), one datagram per call";

    public Action<long, long>? Echoed { get; set; }

    public Action<int>? ServerReceived { get; set; }

    /// <summary>
    /// The server's half counts only once Start has set m_peer; until then it adds 0.
    /// </summary>
    public long Datagrams => m_client.Connection.Sends + (m_peer?.Connection.Sends ?? 0);

    public long Resends => m_client.Connection.Resends + (m_peer?.Connection.Resends ?? 0);

    public void Start(Func<IPEndPoint, IPEndPoint>? via = null)
    {
        m_server.Start(new IPEndPoint(IPAddress.Loopback, 0));
        m_client.Connect(via?.Invoke(m_server.LocalEndPoint!) ?? m_server.LocalEndPoint!);
        var wait = Stopwatch.StartNew();
        bool said = false;
        while (m_server.Peers.Count == 0)
        {
            // The server makes a peer of the client at its first sealed datagram.
            if (!said && m_client.CurrentState == ClientState.Connected)
            {
                m_client.Send(new Drevik.Net.InternalProtocol.KeepAlive(), Channel.Type.Unreliable);
                said = true;
            }

            if (wait.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new TimeoutException("our client did not connect");
            }

            m_client.Update();
            Thread.Sleep(1);
        }

        m_peer = m_server.Peers.Single();
    }

    /// <summary>Opcode, field tag and length prefix come on top of the payload.</summary>
    public int PayloadFor(int messageSize) => messageSize - (messageSize - 4 < 128 ? 4 : 5);

    public void Send(byte[] payload) => m_client.Send(new Echo { Payload = payload }, Channel.Type.Reliable);

    /// <summary>The main loop of a game runs once a frame; here at most once a millisecond.</summary>
    public void Pump()
    {
        long now = Stopwatch.GetTimestamp();
        // Frequency / 1000 is one millisecond in ticks: at 10,000,000 ticks a second, 10,000.
        // Calls that come sooner return without an update, however tightly the caller spins.
        if (now - m_lastPump >= Stopwatch.Frequency / 1000)
        {
            m_lastPump = now;
            m_client.Update();
        }
    }

    public void Dispose()
    {
        m_client.Dispose();
        m_server.Dispose();
    }

    [ProtoContract]
    [Opcode(0x0E01)]
    internal sealed class Echo
    {
        [ProtoMember(1)]
        public byte[] Payload { get; set; } = [];
    }
}
