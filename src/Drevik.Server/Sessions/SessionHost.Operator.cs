using System.Net;
using Drevik.Net;
using Drevik.Net.InternalProtocol;

namespace Drevik.Server.Sessions;

public sealed partial class SessionHost
{
    private NanoTime m_debugTimeOffset;

    /// <summary>The debug offset of the server's calendar, moved by the operator when the Debug setting is on.</summary>
    public NanoTime DebugTimeOffset => m_debugTimeOffset;

    public bool IsDebug => m_settings.Debug;

    /// <summary>Sends every logged-in player to another server.</summary>
    /// <returns>How many players were told.</returns>
    public int ChangeServer(IPEndPoint target)
    {
        var message = new ChangeServer { Address = IPv4Wire.FromAddress(target.Address), Port = (ushort)target.Port };
        m_logger.Log($"Change server to {target}");
        return SendToLoggedIn(message);
    }

    /// <summary>Tells every logged-in player that this server is now reached at another address.</summary>
    /// <returns>How many players were told.</returns>
    public int UpdateAddress(IPEndPoint address)
    {
        var message = new UpdateAddress { Address = IPv4Wire.FromAddress(address.Address), Port = (ushort)address.Port };
        m_logger.Log($"Update address to {address}");
        return SendToLoggedIn(message);
    }

    /// <summary>Moves the debug time offset and tells every logged-in player.</summary>
    /// <exception cref="InvalidOperationException">The server's debug setting is off.</exception>
    public void ChangeDebugTimeOffset(NanoTime delta)
    {
        if (!m_settings.Debug)
        {
            throw new InvalidOperationException("The debug time offset needs the Debug setting");
        }

        m_debugTimeOffset += delta;
        m_logger.Log($"Debug time offset is {m_debugTimeOffset.AsSeconds}s");
        foreach (PeerSession peer in m_peers.Values.Where(peer => peer.LoggedIn))
        {
            SendDebugTimeOffset(peer);
        }
    }

    /// <summary>Ends one player's session.</summary>
    /// <returns>False when no such player is logged in.</returns>
    public bool Kick(int userID)
    {
        if (FindPlayer(userID) is not { } peer)
        {
            return false;
        }

        m_logger.Log($"Kicked user {userID}");
        End(peer, EndSession.ReasonCode.Kicked);
        return true;
    }

    /// <summary>Refuses logins from now on and ends every session with <c>Closing</c>.</summary>
    public void BeginShutdown()
    {
        ShuttingDown = true;
        foreach (PeerSession peer in m_peers.Values.ToArray())
        {
            End(peer, EndSession.ReasonCode.Closing);
        }
    }

    private void SendDebugTimeOffset(PeerSession peer) =>
        m_link.Send(
            peer.ConnectionID,
            new DebugTimeOffset { Offset = m_debugTimeOffset.Ticks / 100 },
            Channel.Type.Reliable);

    private int SendToLoggedIn<T>(T message)
        where T : notnull
    {
        int told = 0;
        foreach (PeerSession peer in m_peers.Values.Where(peer => peer.LoggedIn))
        {
            m_link.Send(peer.ConnectionID, message, Channel.Type.Reliable);
            told++;
        }

        return told;
    }
}
