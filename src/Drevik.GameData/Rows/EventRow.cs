using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>
/// A timed container: a season ("SeasonEvent"), its pass tracks and mission sets (by <see cref="Tag"/>), its
/// leaderboard ("LeaderboardEvent"), or a shop rotation ("OfferEvent").
/// </summary>
public sealed class EventRow : BaseRow
{
    [Unique]
    public int ID;
    public string? IDText;
    public string? Name1;
    public string? Name2;
    [Resource("Sprites/Splashes")]
    public string? TitleArt;
    public string? Type;
    public bool Premium;
    public string? Tag;
    public QuestRow[]? Quests;

    /// <summary>When set, each run gives this many quests drawn from <see cref="Quests"/>.</summary>
    public int? RandomQuests;
    public LeaderboardType[]? LeaderboardTypes;

    /// <summary>Week number of a mission set.</summary>
    public int? Index;
    public OfferPlacementRow[]? Offers;
}
