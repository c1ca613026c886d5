namespace Drevik.Client.Services;

/// <summary>What loading an advertisement comes to in the stand-in.</summary>
public enum AdFill
{
    /// <summary>An advertisement is ready to be shown.</summary>
    Filled,

    /// <summary>Loaded fine, but there was no advertisement for the placement.</summary>
    NoFill,

    /// <summary>Loading failed (no network, a broken answer).</summary>
    FailedToLoad,
}
