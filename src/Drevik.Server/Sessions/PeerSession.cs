using System.Net;

namespace Drevik.Server.Sessions;

/// <summary>One connected peer, from its handshake until it leaves.</summary>
public sealed class PeerSession(uint connectionID, IPAddress address)
{
    private bool m_hasLeft;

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

    /// <summary>
    /// Set on the session loop when the session ends, before its connection is let go: the instances, on their own
    /// threads, may still send to it a moment, and must not reach a newcomer given the same connection id.
    /// </summary>
    public bool HasLeft
    {
        get => Volatile.Read(ref m_hasLeft);
        internal set => Volatile.Write(ref m_hasLeft, value);
    }

    /// <summary>The peer asked for an account; one attempt is all a connection gets, made or refused.</summary>
    internal bool AccountAttempted { get; set; }
}
