namespace Drevik.Server.Progression.Rules;

/// <summary>One game of a rating period: the opponent as rated before it, and the score (1 won, 0.5 tie, 0 lost).</summary>
public readonly record struct Glicko2Game(Glicko2Rating Opponent, double Score);
