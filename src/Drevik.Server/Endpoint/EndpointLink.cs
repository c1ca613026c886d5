using System.Collections.Concurrent;
using Drevik.Net;
using Drevik.Net.InternalProtocol;
using Drevik.Net.Server;
using Drevik.Server.Sessions;

namespace Drevik.Server.Endpoint;

/// <summary>
/// The session logic's way to the server endpoint, and the endpoint's way to the sessions. A peer let go stays
/// connected until its last reliable message (its <c>EndSession</c>, say) is acknowledged or
/// <see cref="CloseGrace"/> has passed.
/// </summary>
/// <remarks>
/// Used from the server loop, except <see cref="Send{T}"/>, which the instance loops call too: the table of peers
/// is written on the loop alone and read anywhere. The endpoint frees an id as soon as it removes a peer and may
/// hand it to a newcomer before the loop hears of the removal, so the link keeps, on the loop, which peer each id
/// means to the sessions, and nothing for another peer under the same id reaches them.
/// </remarks>
public sealed class EndpointLink(ServerEndpoint endpoint) : IPeerLink
{
    /// <summary>Longest wait for a closing peer's acknowledgements: time for a few resends.</summary>
    public static readonly NanoTime CloseGrace = NanoTime.Seconds(2);

    private readonly ServerEndpoint m_endpoint = endpoint;
    private readonly List<(ServerPeer Peer, NanoTime Due)> m_closing = [];
    private readonly ConcurrentDictionary<uint, ServerPeer> m_peers = new();

    /// <summary>Peers let go and not yet disconnected.</summary>
    public int Closing => m_closing.Count;

    /// <summary>
    /// Hands the endpoint's events to <paramref name="sessions"/> through <paramref name="post"/>, which runs
    /// them on the server loop; a message's receipt time is taken when it arrives.
    /// </summary>
    public void Attach(SessionHost sessions, Action<Action> post)
    {
        m_endpoint.OnPeerConnected += peer => post(() =>
        {
            m_peers[peer.ID] = peer;
            sessions.OnPeerConnected(peer.ID, peer.EndPoint.Address);
        });
        m_endpoint.OnPeerDisconnected += (peer, reason) => post(() =>
        {
            if (IsKnown(peer))
            {
                m_peers.TryRemove(peer.ID, out _);
                sessions.OnPeerLost(peer.ID, reason);
            }
        });
        m_endpoint.OnMessage += (peer, type, message, _) =>
        {
            NanoTime receivedAt = m_endpoint.Clock.Now;
            post(() =>
            {
                if (IsKnown(peer))
                {
                    sessions.OnMessage(peer.ID, type, message, receivedAt);
                }
            });
        };
    }

    public void Send<T>(uint connectionID, T message, Channel.Type channel)
        where T : notnull
    {
        if (m_peers.TryGetValue(connectionID, out ServerPeer? peer))
        {
            m_endpoint.Send(peer, message, channel);
        }
    }

    public void Admit(uint connectionID)
    {
        if (m_peers.TryGetValue(connectionID, out ServerPeer? peer))
        {
            m_endpoint.Admit(peer);
        }
    }

    public void Close(uint connectionID)
    {
        if (m_peers.TryGetValue(connectionID, out ServerPeer? peer))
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

    private bool IsKnown(ServerPeer peer) => m_peers.GetValueOrDefault(peer.ID) == peer;
}
