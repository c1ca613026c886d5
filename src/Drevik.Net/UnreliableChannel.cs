/*
 * Sends each message as one sealed datagram and passes each received body straight to the owner's
 * callback. Both public send methods end in the private Send and differ only in whether a
 * connection id goes into the header.
 */
using System.Net;
using Drevik.Net.Crypto;
using Drevik.Net.Sockets;

namespace Drevik.Net;

/// <summary>
/// One framed message per datagram, delivered in arrival order with no resends; every body that passes the
/// tag check is decoded.
/// </summary>
public sealed class UnreliableChannel(Channel.Type type, IClock clock) : Channel(type, clock)
{
    public UnreliableChannel(IClock clock)
        : this(Type.Unreliable, clock)
    {
    }

    /// <summary>
    /// Nothing is held back for resending, so the connection's periodic call finds no work here; it
    /// only collects the counters afterwards.
    /// </summary>
    public override void Update(ISocket socket, SocketAddress endPoint, SymmetricCrypto crypto, byte[] key, uint? connectionID)
    {
    }

    public override void Receive(UDPBase cb, Header header, byte[] data, int offset, int size)
    {
        Received++;
        // The connection takes the later of its two channels' times to judge silence, so
        // unreliable traffic alone keeps it alive.
        LastReceivedTime = Clock.Now;
        cb.Receive(header.ConnectionID, this, ChannelType, data, offset, size);
    }

    public override void SendClient(
        ISocket socket, SocketAddress endPoint, SymmetricCrypto crypto, byte[] key, uint connectionID, ReadOnlySpan<byte> data) =>
        Send(socket, endPoint, crypto, key, connectionID, data);

    public override void SendServer(
        ISocket socket, SocketAddress endPoint, SymmetricCrypto crypto, byte[] key, ReadOnlySpan<byte> data) =>
        Send(socket, endPoint, crypto, key, null, data);

    public override string ToString() => $"seq: {PacketSequence}";

    private void Send(
        ISocket socket, SocketAddress endPoint, SymmetricCrypto crypto, byte[] key, uint? connectionID, ReadOnlySpan<byte> data)
    {
        Sends++;
        LastSentTime = Clock.Now;
        // BeginDatagram comes first: it supplies the span the body is copied into and the header
        // size that SealAndSend needs.
        data.CopyTo(BeginDatagram(connectionID, data.Length, out int headerSize));
        SealAndSend(socket, endPoint, crypto, key, headerSize, data.Length);
    }
}
