using Drevik.Net.Crypto;
using Drevik.Net.Sockets;

namespace Drevik.Net;

/// <summary>
/// The shared part of both channels of a connection: the working buffer in which each outgoing datagram
/// is assembled and sealed, the packet sequence, send and receive times, counters, and the reassembly of
/// large packets.
/// </summary>
/// <remarks>Used under the connection lock only, so nothing here locks itself.</remarks>
public abstract partial class Channel
{
    /// <summary>Largest datagram a channel assembles: header, body and tag.</summary>
    public const int WorkingBufferSize = 65536;

    private byte[] m_encryptBuffer = new byte[1536];

    /// <summary>Packet sequence of the next datagram; only its low 30 bits go on the wire.</summary>
    private uint m_seq;

    protected Channel(Type channelType, IClock clock)
    {
        ChannelType = channelType;
        Clock = clock;
        LastReceivedTime = clock.Now;
        LastSentTime = clock.Now;
    }

    /// <summary>The delivery channel of a message; also its index in a connection and its 2-bit wire value.</summary>
    public enum Type
    {
        Reliable = 0,
        Unreliable = 1,
    }

    public Type ChannelType { get; }

    public NanoTime LastReceivedTime { get; protected set; }

    public NanoTime LastSentTime { get; protected set; }

    /// <summary>Datagrams sent, resends and acknowledgements included.</summary>
    public int Sends { get; protected set; }

    /// <summary>Reliable resends.</summary>
    public int Resends { get; protected set; }

    /// <summary>Duplicate reliable messages received.</summary>
    public int Dup { get; protected set; }

    /// <summary>Reliable messages received ahead of order and held back.</summary>
    public int Future { get; protected set; }

    /// <summary>Datagrams received.</summary>
    public int Received { get; protected set; }

    protected IClock Clock { get; }

    protected uint PacketSequence => m_seq;

    /// <summary>Periodic work.</summary>
    public abstract void Update(in SendRoute route);

    /// <summary>Takes the decrypted body <c>data[offset .. offset + size)</c> of one datagram.</summary>
    public abstract void Receive(UDPBase cb, Header header, byte[] data, int offset, int size);

    /// <summary>Sends a framed message, with a client header when the route has a connection id.</summary>
    public abstract void Send(in SendRoute route, ReadOnlySpan<byte> data);

    /// <summary>A one-line state summary for diagnostics.</summary>
    public abstract override string ToString();

    public void ResetStatistics()
    {
        Sends = 0;
        Resends = 0;
        Dup = 0;
        Future = 0;
        Received = 0;
    }

    /// <summary>
    /// Writes the header of the next datagram (a client header when <paramref name="connectionID"/> is given)
    /// with the next packet sequence, and returns the span the body goes into.
    /// </summary>
    /// <remarks>The working buffer keeps the room around the body that sealing in one pass wants.</remarks>
    /// <exception cref="ArgumentException">The body does not fit the working buffer.</exception>
    protected Span<byte> BeginDatagram(uint? connectionID, int bodyLength, out int headerSize)
    {
        headerSize = connectionID is null ? ServerHeader.Size : ClientHeader.Size;
        if (headerSize + bodyLength + SymmetricCrypto.MacSize > WorkingBufferSize)
        {
            throw new ArgumentException(
                $"A body of {bodyLength} bytes does not fit the {WorkingBufferSize}-byte working buffer");
        }

        int total = SymmetricCrypto.Headroom + bodyLength + SymmetricCrypto.Tailroom;
        if (m_encryptBuffer.Length < total)
        {
            m_encryptBuffer = new byte[Math.Max(total, Math.Min(WorkingBufferSize, m_encryptBuffer.Length * 2))];
        }

        Span<byte> header = m_encryptBuffer.AsSpan(SymmetricCrypto.Headroom - headerSize, headerSize);
        Span<byte> sequenceWord = header[(headerSize - ServerHeader.Size)..];
        sequenceWord.Clear();
        ServerHeader.SetChannel(sequenceWord, (uint)ChannelType);
        ServerHeader.SetSequenceID(sequenceWord, m_seq++);
        if (connectionID is { } id)
        {
            ClientHeader.SetConnectionID(header, id);
        }

        return m_encryptBuffer.AsSpan(SymmetricCrypto.Headroom, bodyLength);
    }

    /// <summary>Seals the datagram begun by <see cref="BeginDatagram"/> and sends header, body and tag.</summary>
    protected void SealAndSend(in SendRoute route, int headerSize, int bodyLength)
    {
        route.Crypto.Seal(route.Key, m_encryptBuffer, headerSize, bodyLength);
        int start = SymmetricCrypto.Headroom - headerSize;
        int length = headerSize + bodyLength + SymmetricCrypto.MacSize;
        if (route.Socket is DeferredSends deferred)
        {
            // The datagram waits in this buffer; the channel takes another for the next one.
            m_encryptBuffer = deferred.HandOver(m_encryptBuffer, start, length, route.Address);
        }
        else
        {
            route.Socket.SendTo(m_encryptBuffer, start, length, route.Address);
        }
    }
}
