using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>An emote on the selector: Category "ALL" for everyone, "TEAM" for the team in the given mode.</summary>
public sealed class EmotePlacementRow : BaseRow
{
    public string? Category;
    public MatchRuleRow.GameMode? Mode;
    public EmoteRow? Emote;
}
