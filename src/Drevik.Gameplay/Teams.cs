namespace Drevik.Gameplay;

/// <summary>The sides of a match as client and server number them.</summary>
public static class Teams
{
    /// <summary>No side: an observer, or everyone in a match without sides.</summary>
    public const int Neutral = 0;

    public const int Blue = 1;

    public const int Red = 2;

    /// <summary>
    /// A shooter of <paramref name="shooterTeam"/> may hurt a character of <paramref name="otherTeam"/>: anyone when
    /// it has no side (free for all, the practice ground), else only the other side.
    /// </summary>
    public static bool AreFoes(int shooterTeam, int otherTeam) => shooterTeam == Neutral || shooterTeam != otherTeam;
}
