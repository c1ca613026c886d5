using System.Net;
using System.Net.Sockets;

namespace Drevik.Net.Sockets;

/// <summary>The server's one UDP socket, bound to the game port, with room to queue bursts.</summary>
public sealed class ServerSocket : BaseSocket
{
    private const int BufferSize = 4 << 20;

    public ServerSocket(IPEndPoint bind, bool batched = true)
        : base(bind.AddressFamily, batched)
    {
        if (bind.AddressFamily == AddressFamily.InterNetworkV6 && bind.Address.Equals(IPAddress.IPv6Any))
        {
            Socket.DualMode = true;
        }

        Socket.ReceiveBufferSize = BufferSize;
        Socket.SendBufferSize = BufferSize;
        Socket.Bind(bind);
    }
}
