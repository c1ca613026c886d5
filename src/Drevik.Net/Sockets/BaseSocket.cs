using System.Net;
using System.Net.Sockets;

namespace Drevik.Net.Sockets;

/// <summary>A UDP socket of one address family.</summary>
public class BaseSocket : ISocket
{
    private readonly Socket m_socket;
    private volatile bool m_batched;

    /// <param name="addressFamily">The family of the addresses it sends to and receives from.</param>
    /// <param name="batched">Whether to send and receive several datagrams per system call where the system can.</param>
    public BaseSocket(AddressFamily addressFamily, bool batched = true)
    {
        m_socket = new Socket(addressFamily, SocketType.Dgram, ProtocolType.Udp);
        m_batched = batched && LinuxDatagrams.Available;
    }

    /// <summary>True while several datagrams go per system call; false on systems without such calls, or once they failed.</summary>
    public bool Batched => m_batched;

    public int Available => m_socket.Available;

    public IPEndPoint? LocalEndPoint => m_socket.LocalEndPoint as IPEndPoint;

    protected Socket Socket => m_socket;

    public void Close() => m_socket.Close();

    public void Dispose()
    {
        m_socket.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Sends one datagram; a failure is ignored, as the connection time-out finds a dead peer.</summary>
    public void SendTo(byte[] buffer, int offset, int length, SocketAddress endpoint)
    {
        // A bad offset or length still throws, since the filter below catches only socket and
        // disposal errors.
        try
        {
            m_socket.SendTo(buffer.AsSpan(offset, length), SocketFlags.None, endpoint);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    /// <summary>Sends several datagrams, in runs of one system call where it can, else one by one.</summary>
    public void SendBatch(ReadOnlySpan<OutgoingDatagram> datagrams)
    {
        while (m_batched && datagrams.Length > 1)
        {
            int done;
            try
            {
                done = LinuxDatagrams.Send(m_socket.SafeHandle, datagrams, out bool unsupported);
                m_batched = !unsupported;
            }
            catch (ObjectDisposedException)
            {
                return;
            }

            datagrams = datagrams[done..];
        }

        foreach (OutgoingDatagram datagram in datagrams)
        {
            SendTo(datagram.Buffer, datagram.Offset, datagram.Length, datagram.Address);
        }
    }

    /// <summary>
    /// Overwrites endpoint with the sender's address, so reusing one instance loses the previous
    /// sender.
    /// </summary>
    public int ReceiveFrom(byte[] buffer, SocketAddress endpoint) =>
        m_socket.ReceiveFrom(buffer, SocketFlags.None, endpoint);

    /// <summary>Takes what is waiting in one system call where it can; the plain receive otherwise, and whenever that call fails.</summary>
    public int ReceiveBatch(DatagramBatch batch)
    {
        if (m_batched)
        {
            int taken = LinuxDatagrams.Receive(m_socket.SafeHandle, batch);
            if (taken > 0)
            {
                batch.Took(taken, batch.CouldGrow(taken) && DatagramWaiting());
                return taken;
            }

            if (taken == LinuxDatagrams.Closed)
            {
                throw new ObjectDisposedException(nameof(BaseSocket), "The socket was closed while receiving");
            }

            m_batched = taken != LinuxDatagrams.Unsupported;
        }

        return batch.TakeOne(this);
    }

    /// <summary>Whether a datagram waits; a socket closed meanwhile says no and fails the next receive instead, so the datagrams just taken are kept.</summary>
    private bool DatagramWaiting()
    {
        try
        {
            return m_socket.Available > 0;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return false;
        }
    }
}
