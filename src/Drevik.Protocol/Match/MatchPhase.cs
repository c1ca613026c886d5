namespace Drevik.Protocol.Match;

/// <summary>Phase of a match.</summary>
public enum MatchPhase
{
    WaitingForPlayers = 1,
    StartCountdown = 2,
    Match = 3,
    Overtime = 4,
    End = 5,
}
