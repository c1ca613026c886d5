using System.Net;
using System.Net.Sockets;
using Drevik.Net.Sockets;

namespace Drevik.Bench.Attacks;

/// <summary>A UDP socket bound to one attacking address; a receive gives up after a short wait.</summary>
internal sealed class StrangerSocket : BaseSocket
{
    public StrangerSocket(IPAddress source)
        : base(AddressFamily.InterNetwork)
    {
        Socket.Bind(new IPEndPoint(source, 0));
        Socket.ReceiveTimeout = 200;
    }

    /// <summary>The next datagram, or -1 when none came in the wait.</summary>
    public int TryReceive(byte[] buffer, SocketAddress from)
    {
        try
        {
            return ReceiveFrom(buffer, from);
        }
        catch (SocketException)
        {
            return -1;
        }
    }

    /// <summary>Reads and forgets what waits, so the server's answers do not pile up.</summary>
    public void Drain(byte[] buffer, SocketAddress from)
    {
        while (Available > 0 && TryReceive(buffer, from) >= 0)
        {
        }
    }
}
