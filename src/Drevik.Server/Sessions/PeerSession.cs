using System.Net;

namespace Drevik.Server.Sessions;

/// <summary>One connected peer, from its handshake until it leaves.</summary>
public sealed class PeerSession(uint connectionID, IPAddress address)
{
    public uint ConnectionID { get; } = connectionID;

    /// <summary>Where the peer's handshake came from.</summary>
    public IPAddress Address { get; } = address;

    /// <summary>Set by a successful login; nothing else the peer sends is acted on before.</summary>
    public bool LoggedIn { get; internal set; }

    /// <summary>The logged-in user's numeric id.</summary>
    public int UserID { get; internal set; }

    /// <summary>Leaderboard requests answered since <see cref="LeaderboardWindow"/> began.</summary>
    internal int LeaderboardRequests { get; set; }

    internal Drevik.Net.NanoTime LeaderboardWindow { get; set; }

    /// <summary>A login's signature is being checked.</summary>
    internal bool LoginInProgress { get; set; }

    /// <summary>The peer asked for an account; one attempt is all a connection gets, made or refused.</summary>
    internal bool AccountAttempted { get; set; }
}
