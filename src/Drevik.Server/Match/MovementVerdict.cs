namespace Drevik.Server.Match;

/// <summary>What the server makes of a movement sample.</summary>
public enum MovementVerdict
{
    /// <summary>Older than what was accepted already: neither kept nor corrected.</summary>
    Dropped,

    Accepted,

    /// <summary>It could not have happened: the client is sent back.</summary>
    Refused,
}
