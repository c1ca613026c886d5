namespace Drevik.Server.Progression;

/// <summary>How a match ended for one player.</summary>
[GenerateSerializer]
public enum MatchVerdict
{
    None = 0,
    Win = 1,
    Loss = 2,
    Tie = 3,
}
