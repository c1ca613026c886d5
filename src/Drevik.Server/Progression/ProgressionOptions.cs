using Drevik.Server.Progression.Leaderboards;
using Drevik.Server.Progression.Rules;

namespace Drevik.Server.Progression;

/// <summary>What the account grains take from the server: its Debug setting, the rules over the tables, the leaderboards.</summary>
public sealed record ProgressionOptions(ExperienceLevels Levels, NameRules Names, LeaderboardService? Leaderboards = null)
{
    /// <summary>Development grants are obeyed.</summary>
    public bool Debug { get; init; }

    /// <summary>The rules over the loaded tables.</summary>
    public static ProgressionOptions FromTables(LeaderboardService? leaderboards = null) =>
        new(new ExperienceLevels(Data.GameData.XPLevels), new NameRules(Data.GameData.Config[0], Data.GameData.BannedWords), leaderboards);
}
