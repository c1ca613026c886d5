namespace Drevik.Server.Sessions;

/// <summary>One connected peer, from its handshake until it leaves.</summary>
public sealed class PeerSession(uint connectionID)
{
    public uint ConnectionID { get; } = connectionID;

    /// <summary>Set by a successful login; nothing else the peer sends is acted on before.</summary>
    public bool LoggedIn { get; internal set; }

    /// <summary>The logged-in user's numeric id.</summary>
    public int UserID { get; internal set; }

    /// <summary>A login's signature is being checked.</summary>
    internal bool LoginInProgress { get; set; }

    /// <summary>An account was already made on this connection; one is all a connection gets.</summary>
    internal bool CreatedAccount { get; set; }
}
