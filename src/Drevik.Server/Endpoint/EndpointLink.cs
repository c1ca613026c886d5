using Drevik.Net;
using Drevik.Net.InternalProtocol;
using Drevik.Net.Server;
using Drevik.Server.Sessions;

namespace Drevik.Server.Endpoint;

/// <summary>
/// The session logic's way to the server endpoint. A peer let go stays connected until its last reliable
/// message (its <c>EndSession</c>, say) is acknowledged or <see cref="CloseGrace"/> has passed.
/// </summary>
/// <remarks>Used from the server loop only.</remarks>
public sealed class EndpointLink(ServerEndpoint endpoint) : IPeerLink
{
    /// <summary>Longest wait for a closing peer's acknowledgements: time for a few resends.</summary>
    public static readonly NanoTime CloseGrace = NanoTime.Seconds(2);

    private readonly ServerEndpoint m_endpoint = endpoint;
    private readonly List<(ServerPeer Peer, NanoTime Due)> m_closing = [];

    /// <summary>Peers let go and not yet disconnected.</summary>
    public int Closing => m_closing.Count;

    public void Send<T>(uint connectionID, T message, Channel.Type channel)
        where T : notnull
    {
        if (m_endpoint.TryGetPeer((ushort)connectionID, out ServerPeer peer))
        {
            m_endpoint.Send(peer, message, channel);
        }
    }

    public void Close(uint connectionID)
    {
        if (m_endpoint.TryGetPeer((ushort)connectionID, out ServerPeer peer))
        {
            m_closing.Add((peer, m_endpoint.Clock.Now + CloseGrace));
        }
    }

    /// <summary>Disconnects the closing peers that are done.</summary>
    public void Update()
    {
        NanoTime now = m_endpoint.Clock.Now;
        m_closing.RemoveAll(closing =>
        {
            int unacknowledged;
            lock (closing.Peer.Connection)
            {
                unacknowledged = closing.Peer.Connection.Reliable.Unacknowledged;
            }

            if (unacknowledged > 0 && now < closing.Due)
            {
                return false;
            }

            // A peer the endpoint already removed is not touched: its id may belong to someone new.
            m_endpoint.Disconnect(closing.Peer, EndSession.ReasonCode.Kicked);
            return true;
        });
    }
}
