using System.Net;
using System.Net.Sockets;

namespace Drevik.Net.Sockets;

/// <summary>A blocking UDP socket bound to the wildcard address of its family on a port the system picks.</summary>
public sealed class ClientSocket : BaseSocket
{
    public ClientSocket(AddressFamily addressFamily, bool batched = true)
        : base(addressFamily, batched)
    {
        Socket.Blocking = true;
        Socket.Bind(new IPEndPoint(addressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0));
    }
}
