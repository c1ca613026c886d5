using Drevik.Net;
using Drevik.Protocol.Progression;
using Drevik.Server.Progression.Leaderboards;

namespace Drevik.Server.Sessions;

public sealed partial class SessionHost
{
    /// <summary>Requests one peer may have answered each second: every list of a dialog, opened quickly, and some.</summary>
    internal const int LeaderboardRequestsPerSecond = 10;

    /// <summary>The boards logged-in peers ask for; none, and their requests go on as game messages.</summary>
    public LeaderboardService? Leaderboards { get; init; }

    private void LeaderboardMessage(PeerSession peer, object message, NanoTime receivedAt)
    {
        if (receivedAt - peer.LeaderboardWindow >= NanoTime.Seconds(1))
        {
            peer.LeaderboardWindow = receivedAt;
            peer.LeaderboardRequests = 0;
        }

        // Each answer reads the database: a peer asking faster than any dialog does is not served.
        if (++peer.LeaderboardRequests > LeaderboardRequestsPerSecond)
        {
            WarnAboutPeer($"Dropped {message.GetType().Name} from connection {peer.ConnectionID}: too many leaderboard requests");
            return;
        }

        switch (message)
        {
            case RequestLeaderboard request:
                m_link.Send(peer.ConnectionID, Leaderboards!.Answer(peer.UserID, request), Channel.Type.Reliable);
                break;
            case DebugGiveLeaderboardPoints give:
                Leaderboards!.GivePoints(peer.UserID, give);
                break;
        }
    }
}
