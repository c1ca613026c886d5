namespace Drevik.Server.Sessions;

/// <summary>
/// Runs a login's signature check or a new account's key check, either of which costs milliseconds of curve arithmetic, and hands its result back on
/// the session loop. The server runs it on the thread pool so the loop never waits for it.
/// </summary>
public delegate void SignatureCheck(Func<bool> verify, Action<bool> onLoop);
