using System.Net;
using Drevik.Net.Crypto;
using Drevik.Net.InternalProtocol;
using Drevik.Net.Server;
using Drevik.Testing;

namespace Drevik.Net.Tests.Connection;

/// <summary>Garbage, truncated, replayed and foreign datagrams at both ends never hurt a healthy session.</summary>
public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// Source address given to the injected datagrams, so they do not appear to come from the
    /// session's own endpoints.
    /// </summary>
    private static readonly IPEndPoint s_stranger = new(IPAddress.Parse("127.0.0.9"), 9999);

    private readonly LossySession m_session = new(seed: 77);
    private readonly List<byte[]> m_clientDatagrams = [];
    private readonly List<byte[]> m_serverDatagrams = [];
    private readonly List<int> m_serverGot = [];
    private readonly List<int> m_clientGot = [];
    /// <summary>
    /// Filled by both ends, so one check for emptiness covers a disconnect seen by the client or by
    /// the server.
    /// </summary>
    private readonly List<EndSession.ReasonCode> m_disconnects = [];
    /// <summary>
    /// Null until Converse(1) has connected.
    /// </summary>
    private ServerPeer m_peer = null!;

    public BadInputTests()
    {
        m_session.Server.RegisterType<Numbered>();
        m_session.Client.RegisterType<Numbered>();
        m_session.Server.OnMessage += (_, _, message, _) => m_serverGot.Add(((Numbered)message).Seq);
        m_session.Client.OnMessage += (_, message, _) => m_clientGot.Add(((Numbered)message).Seq);
        m_session.Client.StateMachine.OnDisconnected += m_disconnects.Add;
        m_session.Server.OnPeerDisconnected += (_, reason) => m_disconnects.Add(reason);
        m_session.Link.OnSend += (end, datagram) => (end == m_session.Link.A ? m_clientDatagrams : m_serverDatagrams).Add(datagram);
    }

    public void Dispose() => m_session.Dispose();

    /// <summary>
    /// These strings must match the cases in BadDatagrams, which has no default: an unknown kind
    /// would yield no datagrams at all.
    /// </summary>
    public static TheoryData<string> Kinds => ["garbage", "truncated", "replayed", "foreign key", "bit flip", "empty", "fake handshake"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AtTheServer_BadDatagramsAreLoggedAndDropped(string kind)
    {
        Converse(1);

        // BadDatagrams is lazy, and "replayed" walks the live capture list. Step therefore stays
        // outside the loop: a datagram sent by the captured end during the walk would change the
        // list and make the enumeration throw.
        foreach (byte[] datagram in BadDatagrams(kind, m_clientDatagrams, m_peer.ID))
        {
            m_session.Link.B.Inject(datagram, s_stranger);
        }

        m_session.Step();
        Converse(2);

        // The exact lists also show that a replayed message is not delivered a second time.
        Assert.Equal([1, 2], m_serverGot);
        Assert.Equal([1, 2], m_clientGot);
        Assert.Empty(m_disconnects);
        // A bad datagram must not leave a second peer behind, not even one shaped like a
        // handshake.
        Assert.Single(m_session.Server.Peers);
        Assert.DoesNotContain(m_session.ServerLog.Lines, line => line.Severity == RecordingLogger.Level.Error);
        // The other six kinds must leave at least one log line; for a fake handshake none is
        // demanded.
        if (kind != "fake handshake")
        {
            Assert.NotEmpty(m_session.ServerLog.Lines);
        }
    }

    public static TheoryData<string, string> ClientLines => new()
    {
        // kind, what the client logs of the stranger's datagrams
        { "garbage", "byte packet from 127.0.0.9:9999 failed" },
        { "truncated", "byte datagram from 127.0.0.9:9999: too short" },
        { "replayed", "byte datagram from 127.0.0.9:9999 seen before" },
        { "foreign key", "byte packet from 127.0.0.9:9999 failed" },
        { "bit flip", "byte packet from 127.0.0.9:9999 failed" },
        { "empty", "Dropped a 0 byte datagram from 127.0.0.9:9999: too short" },
        { "fake handshake", "Decrypting 69 byte packet from 127.0.0.9:9999 failed" },
    };

    [Theory]
    [MemberData(nameof(ClientLines))]
    public void AtTheClient_BadDatagramsAreLoggedAndDropped(string kind, string logged)
    {
        Converse(1);

        foreach (byte[] datagram in BadDatagrams(kind, m_serverDatagrams, m_peer.ID))
        {
            m_session.Link.A.Inject(datagram, s_stranger);
        }

        m_session.Step();
        Converse(2);

        Assert.Equal([1, 2], m_serverGot);
        Assert.Equal([1, 2], m_clientGot);
        Assert.Empty(m_disconnects);
        Assert.Equal(ClientState.Connected, m_session.Client.CurrentState);
        Assert.DoesNotContain(m_session.ClientLog.Lines, line => line.Severity == RecordingLogger.Level.Error);
        Assert.Contains(m_session.ClientLog.Lines, line => line.Message.Contains(logged, StringComparison.Ordinal));
    }

    public static TheoryData<string, string> Faults => new()
    {
        // kind, what the server logs of it
        { "too short reliable", "too short" },
        { "undecodable", "did not decode" },
        { "no channel", "names no channel" },
    };

    /// <summary>
    /// Sealed datagrams that hold a fault, from a peer with the key: the log takes 20 lines a second of them,
    /// none with a stack trace, as the fault is the sender's, not ours.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void AtTheServer_AFloodOfFaultyMessages_IsLoggedAtABoundedRateWithoutTraces(string kind, string logged)
    {
        Converse(1);
        int before = m_session.ServerLog.Lines.Count;

        for (uint seq = 0; seq < 500; seq++)
        {
            m_session.Link.B.Inject(Faulty(kind, 10_000 + seq), m_session.Link.A.EndPoint);
        }

        m_session.Step();
        Converse(2);

        RecordingLogger.LogLine[] lines = [.. m_session.ServerLog.Lines.Skip(before)];
        Assert.InRange(lines.Length, 1, 20);
        Assert.Contains(lines, line => line.Message.Contains(logged, StringComparison.Ordinal));
        Assert.All(lines, line => Assert.Null(line.Exception));
        Assert.Equal([1, 2], m_serverGot);
    }

    private byte[] Opcode<T>()
    {
        ushort opcode = m_session.Server.FindParser(typeof(T))!.Opcode;
        return [(byte)(opcode >> 8), (byte)opcode];
    }

    private byte[] Faulty(string kind, uint seq)
    {
        byte[] body = kind switch
        {
            "too short reliable" => [1, 2, 3],

            // A message whose first field claims a varint longer than any.
            "undecodable" => [.. Opcode<Numbered>(), 0x08, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01],
            _ => [0, 0],
        };
        uint channel = kind switch
        {
            "too short reliable" => (uint)Channel.Type.Reliable,
            "undecodable" => (uint)Channel.Type.Unreliable,
            _ => 3,
        };
        return SealedDatagram.FromClient(m_peer.ID, m_session.Client.Connection.Key!, channel, seq, body);
    }

    [Fact]
    public void ForgedConnectionId_FromAnotherSession_FailsTheTagCheck()
    {
        Converse(1);
        using var intruder = new LossySession(seed: 5);
        intruder.Server.RegisterType<Numbered>();
        intruder.Client.RegisterType<Numbered>();
        var intruderDatagrams = new List<byte[]>();
        intruder.Link.OnSend += (end, datagram) => intruderDatagrams.Add(datagram);
        intruder.ConnectCleanly();
        intruder.Client.Send(new Numbered { Seq = 666 }, Channel.Type.Reliable);

        // No Step runs between Send and this read, so the test relies on Send putting the datagram
        // on the link at once. If Send waited for the next step, an older datagram would be forged
        // instead.
        byte[] forged = intruderDatagrams[^1];
        // With the ID of a real peer the datagram gets past the lookup, so the refusal has to come
        // from decryption. The "Decrypting" log line below confirms that this stage was reached.
        ClientHeader.SetConnectionID(forged, m_peer.ID);
        m_session.Link.B.Inject(forged, s_stranger);
        m_session.Step();
        Converse(2);

        Assert.Equal([1, 2], m_serverGot);
        Assert.Contains(m_session.ServerLog.Lines, line => line.Message.StartsWith("Decrypting", StringComparison.Ordinal));
    }

    [Fact]
    public void FloodOfHandshakes_FromOneAddress_IsBoundedByItsQuota()
    {
        Converse(1);
        var keys = new ECDHE_ECDSA();

        for (int i = 0; i < 300; i++)
        {
            m_session.Link.B.Inject([0, 0, 0, 0, .. keys.CreateKeys().PublicKey], s_stranger);
        }

        m_session.Step();
        Converse(2);

        Assert.Equal(m_session.Server.MaxPendingPerSource, m_session.Server.PendingHandshakes);
        Assert.Single(m_session.Server.Peers);
        m_session.RunUntil(() => m_session.Server.PendingHandshakes == 0, TimeSpan.FromSeconds(9), 100);
        Assert.True(m_session.Server.TryGetPeer(m_peer.ID, out _));
        Converse(3);
    }

    private void Converse(int seq)
    {
        // Number 1 opens the session, so it has to come first and once per test; later numbers
        // reuse m_peer.
        if (seq == 1)
        {
            m_peer = m_session.ConnectCleanly();
        }

        m_session.Client.Send(new Numbered { Seq = seq }, Channel.Type.Reliable);
        m_session.Server.Send(m_peer, new Numbered { Seq = seq }, Channel.Type.Reliable);
        m_session.RunUntil(() => m_serverGot.Contains(seq) && m_clientGot.Contains(seq), TimeSpan.FromSeconds(2));
    }

    private static IEnumerable<byte[]> BadDatagrams(string kind, List<byte[]> captured, ushort id)
    {
        // Seeding with the length of the kind makes each run produce the same bytes.
        var random = new Random(kind.Length);
        // Last throws if nothing longer than 20 bytes was captured, so a conversation must have
        // taken place first.
        byte[] valid = captured.Last(d => d.Length > 20);
        switch (kind)
        {
            case "garbage":
                for (int i = 0; i < 50; i++)
                {
                    var datagram = new byte[random.Next(1, 300)];
                    random.NextBytes(datagram);
                    yield return datagram;
                }

                break;
            case "truncated":
                // Yields each proper prefix, from the empty datagram to one byte short of the
                // whole.
                for (int length = 0; length < valid.Length; length++)
                {
                    yield return valid[..length];
                }

                break;
            case "replayed":
                foreach (byte[] datagram in captured.Where(d => d.Length != ClientHandshake.ResponseSize))
                {
                    yield return datagram;
                }

                break;
            case "foreign key":
                byte[] foreign = new byte[valid.Length];
                // The first eight bytes stay those of a real datagram, so the difference lies
                // behind them, where another key than the session's is used.
                valid.AsSpan(0, 8).CopyTo(foreign);
                new SymmetricCrypto().Encrypt(new byte[32], foreign, foreign.Length - 12, 8);
                yield return foreign;
                break;
            case "bit flip":
                // A step of 5 is less than 8, so each byte is hit at least once, and over the
                // datagram the bit positions vary. Bit 35, for example, is byte 4 with mask 1 << 3
                // = 8.
                for (int bit = 0; bit < valid.Length * 8; bit += 5)
                {
                    // Flipping a copy keeps valid intact, so each datagram differs from it in
                    // exactly one bit.
                    byte[] flipped = (byte[])valid.Clone();
                    flipped[bit / 8] ^= (byte)(1 << (bit % 8));
                    yield return flipped;
                }

                break;
            case "empty":
                yield return [];
                break;
            case "fake handshake":
                // Has the four zero bytes that the flood test puts before a public key, but no
                // generated key behind them.
                yield return [0, 0, 0, 0, 0x04, .. new byte[64]];
                // Has exactly the length of a handshake response, so a check of size alone would
                // not turn it away.
                yield return new byte[ClientHandshake.ResponseSize];
                break;
        }
    }
}
