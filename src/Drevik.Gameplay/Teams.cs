namespace Drevik.Gameplay;

/// <summary>The sides of a match as client and server number them.</summary>
public static class Teams
{
    /// <summary>No side: an observer, or everyone in a match without sides.</summary>
    public const int Neutral = 0;

    public const int Blue = 1;

    public const int Red = 2;
}
