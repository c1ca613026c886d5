using System.Net;
using Drevik.Net.Crypto;
using Drevik.Net.Sockets;

namespace Drevik.Net;

/// <summary>
/// The state of the protocol with one peer: where its datagrams go, the connection id and session key from
/// the handshake, both channels, the round-trip estimate and the liveness rules.
/// </summary>
/// <remarks>Its owner locks the object itself for every update, send and received datagram.</remarks>
public sealed partial class UDPConnection
{
    private readonly ReplayWindow[] m_replay = [new(), new()];
    private IPEndPoint? m_endPoint;

    public UDPConnection(IClock? clock = null)
    {
        Clock = clock ?? SystemClock.Instance;
        Channels = [new ReliableOrderedChannel(RTT, Clock), new UnreliableChannel(Clock)];
    }

    /// <summary>Seconds of silence, in either direction, after which the connection counts as dead.</summary>
    public int Timeout { get; set; } = 10;

    /// <summary>Longest time in seconds a client goes without sending before it sends a keep-alive.</summary>
    public int KeepAlive { get; set; } = 5;

    /// <summary>Connection id from the handshake; 0 before it. Ids stay below 65536.</summary>
    public ushort ID { get; private set; }

    /// <summary>The 32-byte session key from the handshake; null before it.</summary>
    public byte[]? Key { get; private set; }

    /// <summary>Where datagrams go.</summary>
    public IPEndPoint? EndPoint
    {
        get => m_endPoint;
        set
        {
            m_endPoint = value;
            Address = value?.Serialize();
        }
    }

    /// <summary><see cref="EndPoint"/> in the form sockets take.</summary>
    public SocketAddress? Address { get; private set; }

    /// <summary>The socket this connection's datagrams go through, when it is not its owner's one socket.</summary>
    public ISocket? Socket { get; set; }

    /// <summary>Index <see cref="Channel.Type.Reliable"/>: the reliable ordered channel; <see cref="Channel.Type.Unreliable"/>: the unreliable one.</summary>
    public Channel[] Channels { get; }

    /// <summary>Shared with the reliable channel and the clock synchronisation; locked on its own.</summary>
    public RTT RTT { get; } = new();

    public IClock Clock { get; }

    public int Sends { get; private set; }

    public int Resends { get; private set; }

    public int Dup { get; private set; }

    public int Future { get; private set; }

    public int Received { get; private set; }

    /// <summary>Datagrams dropped because one with the same packet sequence had been seen.</summary>
    public int Replayed { get; private set; }

    public NanoTime LastReceivedTime => NanoTime.Max(Channels[0].LastReceivedTime, Channels[1].LastReceivedTime);

    public NanoTime LastSentTime => NanoTime.Max(Channels[0].LastSentTime, Channels[1].LastSentTime);

    /// <summary>True when nothing was received, or nothing sent, for more than <see cref="Timeout"/> seconds.</summary>
    public bool HasTimeouted =>
        NanoTime.Min(LastReceivedTime, LastSentTime) + NanoTime.Seconds(Timeout) < Clock.Now;

    /// <summary>Shortest wait before a reliable resend; kept across the renewals of the reliable channel.</summary>
    public NanoTime MinResendTimeout
    {
        get => Reliable.MinResendTimeout;
        set => Reliable.MinResendTimeout = value;
    }

    public ReliableOrderedChannel Reliable => (ReliableOrderedChannel)Channels[(int)Channel.Type.Reliable];

    /// <summary>
    /// False for a server's peer until its host admits it: until then nothing is held for it beyond the
    /// datagram in hand, no early message and no large packet. A client's server is admitted from the start.
    /// </summary>
    public bool Admitted
    {
        get => Channels[0].MayHold;
        set
        {
            foreach (Channel channel in Channels)
            {
                channel.MayHold = value;
            }
        }
    }

    /// <summary>The budget, shared with other connections, that held buffers are taken from; none when null.</summary>
    public MemoryBudget? Budget
    {
        get => Channels[0].Budget;
        init
        {
            foreach (Channel channel in Channels)
            {
                channel.Budget = value;
            }
        }
    }

    /// <summary>Lets go of what is held for the peer and gives it back to the budget; the connection is closing.</summary>
    public void ReleaseHeld()
    {
        foreach (Channel channel in Channels)
        {
            channel.ReleaseHeld();
        }
    }

    /// <summary>
    /// Takes the id and key of a completed handshake. The reliable channel starts afresh, so its numbering
    /// restarts with every key, and so do the replay windows.
    /// </summary>
    public void SetSession(ushort id, byte[] key)
    {
        ID = id;
        Key = key;
        ReliableOrderedChannel old = Reliable;
        old.ReleaseHeld();
        Channels[(int)Channel.Type.Reliable] = new ReliableOrderedChannel(RTT, Clock)
        {
            MinResendTimeout = old.MinResendTimeout,
            PromptAcknowledgements = old.PromptAcknowledgements,
            MayHold = Channels[(int)Channel.Type.Unreliable].MayHold,
            Budget = old.Budget,
        };
        foreach (ReplayWindow window in m_replay)
        {
            window.Reset();
        }
    }

    /// <summary>
    /// The route of this connection's datagrams through <paramref name="socket"/>; null before the handshake.
    /// <paramref name="clientHeader"/> is true on the client, whose datagrams carry the connection id.
    /// </summary>
    public SendRoute? RouteThrough(ISocket socket, SymmetricCrypto crypto, bool clientHeader) =>
        Address is null || Key is null ? null : new SendRoute(socket, Address, crypto, Key, clientHeader ? ID : null);

    /// <summary>Runs both channels' periodic work and folds their counters into the totals.</summary>
    public void Update(ISocket socket, SymmetricCrypto crypto, bool clientHeader)
    {
        if (RouteThrough(socket, crypto, clientHeader) is not { } route)
        {
            return;
        }

        foreach (Channel channel in Channels)
        {
            channel.Update(route);
            Sends += channel.Sends;
            Resends += channel.Resends;
            Dup += channel.Dup;
            Future += channel.Future;
            Received += channel.Received;
            channel.ResetStatistics();
        }
    }

    public void ResetStatistics()
    {
        Sends = 0;
        Resends = 0;
        Dup = 0;
        Future = 0;
        Received = 0;
        Replayed = 0;
    }
}
