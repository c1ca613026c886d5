namespace Drevik.Client.Services;

/// <summary>The player's answer to the analytics prompt.</summary>
public enum AnalyticsConsent
{
    /// <summary>Not asked yet, or the prompt was closed without an answer: nothing reaches the disk.</summary>
    Unknown,
    Accepted,
    Declined,
}
