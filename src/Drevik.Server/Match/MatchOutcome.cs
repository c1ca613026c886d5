using Drevik.Gameplay;
using Drevik.Protocol.Match;
using Drevik.Server.Progression;
using Drevik.Server.Progression.Rules;

namespace Drevik.Server.Match;

/// <summary>
/// A finished match: its results as sent, the winning team (0 for a draw), experience per human, each player's side,
/// and the new ratings of everyone on a side (bots included: keep the accounts').
/// </summary>
public sealed record MatchOutcome(string InstanceID, MatchResult Result, int WinningTeam, IReadOnlyDictionary<int, long> Experience)
{
    public IReadOnlyDictionary<int, int> Teams { get; init; } = new Dictionary<int, int>();

    public IReadOnlyDictionary<int, Glicko2Rating> Ratings { get; init; } = new Dictionary<int, Glicko2Rating>();

    /// <summary>What each human takes into their account: statistics, experience, the new rating.</summary>
    public IReadOnlyDictionary<int, MatchRecord> Records { get; init; } = new Dictionary<int, MatchRecord>();

    public const long ExperienceForPlaying = 100;
    public const long ExperiencePerKill = 20;
    public const long ExperienceForWinning = 100;

    public static long ExperienceOf(PlayerResultEntry player, int team, int winningTeam) =>
        ExperienceForPlaying + ExperiencePerKill * player.Kills + (team != Gameplay.Teams.Neutral && team == winningTeam ? ExperienceForWinning : 0);
}
