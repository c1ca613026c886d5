using System.Buffers;
using Drevik.Net.Crypto;
using Drevik.Net.InternalProtocol;
using Drevik.Net.Sockets;

namespace Drevik.Net;

public abstract partial class UDPBase
{
    // Per thread rather than per transport base: a server sends from several threads at once, each holding
    // only the lock of the connection it sends to.
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? s_sendBuffer;

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? s_pieceBuffer;

    private long m_largePacketNextSendID;

    /// <summary>The packet cipher; it holds no state, so all connections share it.</summary>
    protected SymmetricCrypto Crypto { get; } = new();

    /// <summary>The socket of connections that have none of their own.</summary>
    protected ISocket? Socket { get; set; }

    /// <summary>
    /// Frames <paramref name="message"/> and sends it on <paramref name="channelType"/>: as one datagram when
    /// it is at most <see cref="MaxPayloadSize"/> bytes, else in <see cref="LargePacket"/> pieces. The caller
    /// holds the connection lock. <paramref name="writeConnectionID"/> is true on the client, whose
    /// datagrams carry the 8-byte header.
    /// </summary>
    public void SendImpl<T>(T message, Channel.Type channelType, UDPConnection connection, bool writeConnectionID)
        where T : notnull
    {
        ArrayBufferWriter<byte> buffer = SendBuffer();
        SerializePacket(buffer, message);
        SendFramed(buffer.WrittenMemory, channelType, connection, writeConnectionID);
    }

    /// <summary>The same for a body that is already encoded.</summary>
    public void SendImpl(ushort opcode, ReadOnlySpan<byte> body, Channel.Type channelType, UDPConnection connection, bool writeConnectionID)
    {
        ArrayBufferWriter<byte> buffer = SendBuffer();
        SerializeOpcode(buffer, opcode);
        buffer.Write(body);
        SendFramed(buffer.WrittenMemory, channelType, connection, writeConnectionID);
    }

    /// <summary>
    /// Encodes <paramref name="message"/> once and sends it to every recipient in order but the one whose id is
    /// <paramref name="except"/>, each under its own connection lock.
    /// </summary>
    public void BroadcastImpl<T>(T message, IEnumerable<UDPConnection> recipients, Channel.Type channelType, ushort? except = null)
        where T : notnull
    {
        ArrayBufferWriter<byte> buffer = SendBuffer();
        SerializePacket(buffer, message);
        ReadOnlyMemory<byte> framed = buffer.WrittenMemory;
        using DeferredSends.Scope deferred = DeferredSends.Begin();
        foreach (UDPConnection connection in recipients)
        {
            if (connection.ID == except)
            {
                continue;
            }

            lock (connection)
            {
                SendFramed(framed, channelType, connection, writeConnectionID: false);
            }
        }
    }

    /// <summary>One datagram with a client header on the connection's channel.</summary>
    public void SendClientPacket(ReadOnlySpan<byte> bytes, Channel.Type channelType, UDPConnection connection)
    {
        connection.Channels[(int)channelType].Send(Route(connection, clientHeader: true), bytes);
    }

    /// <summary>One datagram with a server header on the connection's channel.</summary>
    public void SendServerPacket(ReadOnlySpan<byte> bytes, Channel.Type channelType, UDPConnection connection)
    {
        connection.Channels[(int)channelType].Send(Route(connection, clientHeader: false), bytes);
    }

    /// <summary>Splits one framed message into pieces of at most <see cref="LargePacketPiece"/> bytes and sends them all, in order.</summary>
    /// <exception cref="InvalidOperationException">The message is longer than <see cref="LargePacketMaxSize"/>.</exception>
    public void SendLargePacket(ReadOnlyMemory<byte> data, Channel.Type channelType, UDPConnection connection, bool writeConnectionID)
    {
        if (data.Length > LargePacketMaxSize)
        {
            throw new InvalidOperationException(
                $"Packet is larger than allowed ({data.Length} bytes, limit is {LargePacketMaxSize} bytes)");
        }

        var piece = new LargePacket
        {
            MessageID = (ulong)Interlocked.Increment(ref m_largePacketNextSendID),
            TotalSize = data.Length,
        };
        ArrayBufferWriter<byte> pieceBuffer = s_pieceBuffer ??= new ArrayBufferWriter<byte>(LargePacketPiece + 64);
        for (int offset = 0; offset < data.Length; offset += LargePacketPiece)
        {
            piece.Offset = offset;
            piece.Payload = data.Slice(offset, Math.Min(LargePacketPiece, data.Length - offset));
            pieceBuffer.ResetWrittenCount();
            SerializePacket(pieceBuffer, piece);
            if (writeConnectionID)
            {
                SendClientPacket(pieceBuffer.WrittenSpan, channelType, connection);
            }
            else
            {
                SendServerPacket(pieceBuffer.WrittenSpan, channelType, connection);
            }
        }
    }

    private void SendFramed(ReadOnlyMemory<byte> framed, Channel.Type channelType, UDPConnection connection, bool writeConnectionID)
    {
        if (framed.Length > MaxPayloadSize)
        {
            SendLargePacket(framed, channelType, connection, writeConnectionID);
        }
        else if (writeConnectionID)
        {
            SendClientPacket(framed.Span, channelType, connection);
        }
        else
        {
            SendServerPacket(framed.Span, channelType, connection);
        }
    }

    /// <summary>The route of <paramref name="connection"/>'s datagrams, through the deferred sends when a scope is open.</summary>
    /// <exception cref="InvalidOperationException">The connection has no socket or no session yet.</exception>
    protected SendRoute Route(UDPConnection connection, bool clientHeader)
    {
        ISocket socket = connection.Socket ?? Socket
            ?? throw new InvalidOperationException("Connection has no socket to send through");
        return connection.RouteThrough(DeferredSends.Through(socket), Crypto, clientHeader)
            ?? throw new InvalidOperationException("Connection has no session to send on");
    }

    private static ArrayBufferWriter<byte> SendBuffer()
    {
        ArrayBufferWriter<byte> buffer = s_sendBuffer ??= new ArrayBufferWriter<byte>(2048);
        buffer.ResetWrittenCount();
        return buffer;
    }
}
