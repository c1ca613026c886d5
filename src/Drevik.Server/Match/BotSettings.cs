using System.Text.Json.Serialization;
using Drevik.Server.Bots;

namespace Drevik.Server.Match;

/// <summary>The server's settings for its bots: how hard they are, and how gently newcomers meet them.</summary>
public sealed record BotSettings
{
    /// <summary>The skill of every match's bots, for players past their first matches.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<BotDifficulty>))]
    public BotDifficulty Difficulty { get; init; } = BotDifficulty.Normal;

    /// <summary>A match with a player who has finished fewer matches than this is played against easy bots.</summary>
    public int NewcomerMatches { get; init; } = 3;

    /// <summary>The practice ground's bots attack at once, instead of only whoever has shot at them.</summary>
    public bool PracticeBotsAttack { get; init; }

    /// <summary>What is wrong with these settings, or null.</summary>
    public string? Problem() =>
        !Enum.IsDefined(Difficulty) ? $"Bots.Difficulty {(int)Difficulty} is not a difficulty"
        : NewcomerMatches < 0 ? $"Bots.NewcomerMatches {NewcomerMatches} must not be negative"
        : null;
}
