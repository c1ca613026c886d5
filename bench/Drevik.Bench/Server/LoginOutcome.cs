namespace Drevik.Bench.Server;

/// <summary>How a <see cref="LoginAttempt"/> ended.</summary>
internal enum LoginOutcome
{
    LoggedIn,

    /// <summary>No handshake response within the client's 3 s: a request or response was lost. The caller may connect again.</summary>
    HandshakeTimedOut,

    /// <summary>The session ended after the handshake, before the login: a time-out or the server's goodbye.</summary>
    EndedInLogin,

    /// <summary>Neither logged in nor ended within the patience: a login the server never answered.</summary>
    Stalled,
}
