using Drevik.Protocol.Progression;

namespace Drevik.Server.Progression.Leaderboards;

/// <summary>A value (or points to add) for one player on one board, with the name the boards show for them.</summary>
public readonly record struct LeaderboardScore(int UserID, string Name, LeaderboardType Type, long? EventID, long Value);
