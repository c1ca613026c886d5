using Drevik.Gameplay;
using Drevik.Protocol.Match;

namespace Drevik.Server.Match;

/// <summary>A finished match: its results as sent, the winning team (0 for a draw), experience per player.</summary>
public sealed record MatchOutcome(string InstanceID, MatchResult Result, int WinningTeam, IReadOnlyDictionary<int, long> Experience)
{
    public const long ExperienceForPlaying = 100;
    public const long ExperiencePerKill = 20;
    public const long ExperienceForWinning = 100;

    public static long ExperienceOf(PlayerResultEntry player, int team, int winningTeam) =>
        ExperienceForPlaying + ExperiencePerKill * player.Kills + (team != Teams.Neutral && team == winningTeam ? ExperienceForWinning : 0);
}
