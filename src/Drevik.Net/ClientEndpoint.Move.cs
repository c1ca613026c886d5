using System.Net;
using System.Net.Sockets;
using Drevik.Net.Sockets;

namespace Drevik.Net;

public partial class ClientEndpoint
{
    /// <summary>
    /// Sends from now on to <paramref name="server"/>, keeping the session. A server of another address family
    /// needs a socket of that family: the new one replaces the old, which is closed, so the receive thread
    /// goes on with the new socket instead of ending the session.
    /// </summary>
    public void MoveTo(IPEndPoint server)
    {
        ISocket? replaced = null;
        lock (m_connection)
        {
            bool sameFamily = m_connection.EndPoint?.AddressFamily == server.AddressFamily;
            m_connection.EndPoint = server;
            if (!sameFamily)
            {
                m_receiveAddress = new IPEndPoint(
                    server.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0).Serialize();
                replaced = Socket;
                Socket = new ClientSocket(server.AddressFamily, BatchDatagrams);
            }
        }

        replaced?.Close();
        replaced?.Dispose();
    }
}
