namespace Drevik.Gameplay;

/// <summary>
/// How a client shows the characters of others: this far behind the newest movement sample it has (on top of the
/// samples' age), so one late sample does not stall them. The server rewinds a reported hit by as much.
/// </summary>
public static class RemoteView
{
    public const double DelaySeconds = 0.06;
}
