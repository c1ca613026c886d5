namespace Drevik.Client.Services;

/// <summary>How a shown advertisement ended, with the numbers the show callback uses.</summary>
public enum AdResult
{
    Completed = 1,
    Skipped = 2,
    Failed = 3,
}
