using Drevik.Net;

namespace Drevik.Server.Sessions;

/// <summary>What the session logic needs of the endpoint: send to one peer, let one in, and let one go.</summary>
public interface IPeerLink
{
    void Send<T>(uint connectionID, T message, Channel.Type channel)
        where T : notnull;

    /// <summary>The peer logged in: it keeps its connection past the login deadline, as a player.</summary>
    void Admit(uint connectionID);

    /// <summary>
    /// Stops delivering the peer's messages and forgets its connection once what was sent to it is
    /// acknowledged, or a short grace has passed.
    /// </summary>
    void Close(uint connectionID);
}
