using System.Buffers;
using System.Net;
using BenchmarkDotNet.Attributes;
using Drevik.Net;
using Drevik.Net.Crypto;
using Drevik.Net.Sockets;

namespace Drevik.Bench.Net;

/// <summary>
/// Our per-datagram path without the system calls: frame, sequence, seal, open, acknowledge and dispatch one
/// message, client to server, with the server's acknowledgement going back. Zero allocation is the goal.
/// </summary>
[MemoryDiagnoser]
public class DatagramPathBenchmarks
{
    private static readonly byte[] s_key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();

    private readonly Codec m_codec = new();
    private readonly HeldSocket m_wire = new();
    private UDPConnection m_client = null!;
    private UDPConnection m_server = null!;
    private SendRoute m_serverRoute;
    private Blob m_message = null!;

    [Params(32, 1000)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_client = new UDPConnection() { EndPoint = new IPEndPoint(IPAddress.Loopback, 1), Socket = m_wire };
        m_server = new UDPConnection() { EndPoint = new IPEndPoint(IPAddress.Loopback, 2), Socket = m_wire };
        m_client.SetSession(7, s_key);
        m_server.SetSession(7, s_key);
        m_serverRoute = m_server.RouteThrough(m_wire, m_codec.Cipher, clientHeader: false)!.Value;
        m_message = new Blob { Payload = new byte[Size - 2] };
    }

    [Benchmark(Description = "reliable message and its acknowledgement")]
    public void Reliable()
    {
        m_codec.SendImpl(m_message, Channel.Type.Reliable, m_client, writeConnectionID: true);
        m_wire.DeliverTo(m_server, m_codec, hasConnectionID: true);
        m_server.Reliable.FlushAcknowledgement(m_serverRoute);
        m_wire.DeliverTo(m_client, m_codec, hasConnectionID: false);
    }

    [Benchmark(Description = "unreliable message")]
    public void Unreliable()
    {
        m_codec.SendImpl(m_message, Channel.Type.Unreliable, m_client, writeConnectionID: true);
        m_wire.DeliverTo(m_server, m_codec, hasConnectionID: true);
    }

    /// <summary>A message whose decoding hands back one kept instance, so only the transport's own allocations show.</summary>
    [CustomSerialization]
    [Opcode(0x0E02)]
    public sealed class Blob
    {
        private static readonly Blob s_received = new();

        public byte[] Payload { get; set; } = [];

        public static MessageSerializer<Blob> GetSerialize() => (sink, message) => sink.Write(message.Payload);

        /// <summary>
        /// Ignores its reader and returns the shared instance, so the received payload is never the
        /// one sent.
        /// </summary>
        public static MessageDeserializer<Blob> GetDeserialize() => _ => s_received;
    }

    private sealed class Codec : UDPBase
    {
        public Codec()
            : base(null)
        {
            // Must happen before the first send or receive, so that the codec knows Blob and its
            // opcode.
            RegisterType<Blob>();
        }

        public SymmetricCrypto Cipher => Crypto;
    }

    /// <summary>Holds the last datagram sent, for the other side to receive.</summary>
    private sealed class HeldSocket : ISocket
    {
        private readonly byte[] m_datagram = new byte[2048];
        private int m_length;

        public int Available => m_length;

        public void SendTo(byte[] buffer, int offset, int length, SocketAddress endpoint)
        {
            // Copied because the sender may reuse its buffer; a datagram over 2048 bytes makes
            // CopyTo throw.
            buffer.AsSpan(offset, length).CopyTo(m_datagram);
            m_length = length;
        }

        public void DeliverTo(UDPConnection connection, UDPBase codec, bool hasConnectionID)
        {
            // Throws on any other result, so a rejected datagram stops the run instead of being
            // timed as a quick success. The length isn't reset, so a second call would hand over
            // the same datagram again.
            if (connection.Receive(codec, ((Codec)codec).Cipher, m_datagram, m_length, hasConnectionID) != UDPConnection.DatagramResult.Delivered)
            {
                throw new InvalidOperationException("datagram not delivered");
            }
        }

        public int ReceiveFrom(byte[] buffer, SocketAddress endpoint) => throw new NotSupportedException();

        public void Close()
        {
        }

        public void Dispose()
        {
        }
    }
}
