using Drevik.Net.InternalProtocol;

namespace Drevik.Client.Session.Http;

/// <summary>What one HTTP login reply tells the connect sequence to do.</summary>
public sealed record HttpLoginOutcome
{
    public enum Kind
    {
        /// <summary>Play at <see cref="Address"/> (udp:// or the bridge's ws:// address).</summary>
        Connect,

        /// <summary>Log in again at <see cref="Address"/>.</summary>
        Redirect,

        /// <summary>The login was refused: tell the player with <see cref="Refusal"/>.</summary>
        Refused,

        /// <summary>No usable answer: end as a lost connection, so it is retried or shown.</summary>
        Failed,
    }

    public required Kind Result { get; init; }

    public Uri? Address { get; init; }

    /// <summary>The bridge's base address from an answer that named one; empty otherwise.</summary>
    public string BridgeAddress { get; init; } = "";

    public LoginResponse? Refusal { get; init; }

    /// <summary>Why the answer is not usable, for the log.</summary>
    public string Problem { get; init; } = "";

    public static HttpLoginOutcome Fail(string problem) => new() { Result = Kind.Failed, Problem = problem };
}
