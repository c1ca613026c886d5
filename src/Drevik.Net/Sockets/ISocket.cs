using System.Net;

namespace Drevik.Net.Sockets;

/// <summary>What the protocol needs of a datagram transport: a UDP socket, or a WebSocket carrying each datagram as one message.</summary>
/// <remarks>Addresses are <see cref="SocketAddress"/> values, so that sending and receiving allocate nothing per datagram.</remarks>
public interface ISocket : IDisposable
{
    /// <summary>Bytes waiting to be read.</summary>
    int Available { get; }

    void Close();

    /// <summary>Periodic work; nothing by default.</summary>
    void Update()
    {
    }

    /// <summary>Sends <c>buffer[offset .. offset + length)</c> as one datagram.</summary>
    void SendTo(byte[] buffer, int offset, int length, SocketAddress endpoint);

    /// <summary>Sends several datagrams in order; one <see cref="SendTo"/> each unless the transport can do better.</summary>
    void SendBatch(ReadOnlySpan<OutgoingDatagram> datagrams)
    {
        foreach (OutgoingDatagram datagram in datagrams)
        {
            SendTo(datagram.Buffer, datagram.Offset, datagram.Length, datagram.Address);
        }
    }

    /// <summary>Blocks until a datagram arrives, copies it to the start of <paramref name="buffer"/> and stores its sender in <paramref name="endpoint"/>.</summary>
    /// <returns>The datagram's length.</returns>
    int ReceiveFrom(byte[] buffer, SocketAddress endpoint);

    /// <summary>
    /// Blocks until a datagram arrives and takes it into <paramref name="batch"/>, with those already waiting
    /// behind it where the transport can take several at once; one datagram each call unless it can.
    /// </summary>
    /// <returns>The number taken, also in <see cref="DatagramBatch.Count"/>.</returns>
    int ReceiveBatch(DatagramBatch batch) => batch.TakeOne(this);
}
