namespace Drevik.Net;

/// <summary>Where a client's session stands, from the handshake through the login to its end.</summary>
public enum ClientState
{
    /// <summary>Made, never connected.</summary>
    Initial = 0,

    /// <summary>Handshake request sent, waiting for the response.</summary>
    Handshake = 1,

    /// <summary>Session key agreed; login not yet started.</summary>
    HandshakeDone = 2,

    /// <summary>Login or account creation under way.</summary>
    Login = 3,

    /// <summary>Logged in, or for an endpoint that does not log in, the session key agreed.</summary>
    Connected = 4,

    /// <summary>Ended; threads stopped.</summary>
    Disconnected = 5,
}
