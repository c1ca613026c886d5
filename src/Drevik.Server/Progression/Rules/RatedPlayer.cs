namespace Drevik.Server.Progression.Rules;

/// <summary>A match participant's side and rating before the match; bots take part with ratings of their own.</summary>
public readonly record struct RatedPlayer(int UserID, int Team, Glicko2Rating Rating);
