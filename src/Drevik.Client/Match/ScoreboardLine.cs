namespace Drevik.Client.Match;

/// <summary>One player's line on the scoreboard.</summary>
public readonly record struct ScoreboardLine(int PlayerID, string Name, int Team, long Score, long Kills, long Deaths, bool Own);
