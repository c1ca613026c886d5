/*
 * Declares the tables as public static arrays; LoadTables passes this type to DataTable, and
 * FileNames is derived from the same type, so the declarations drive both. The arrays start empty,
 * so code that runs before Load finds no rows rather than null. IsLoaded turns true only once the
 * tables and the localization are in.
 */
using Drevik.Data.Rows;
using Drevik.Data.Tables;

namespace Drevik.Data;

/// <summary>
/// The game's data tables, one array per table, loaded in this order from the shipped or the downloaded copy.
/// Game systems read them after <see cref="Load"/> and look rows up by their fields.
/// </summary>
public static partial class GameData
{
    [Transposed]
    public static ConfigRow[] Config = [];
    public static WeaponRow[] Weapons = [];
    public static CollectableRow[] Collectables = [];
    public static InstanceRow[] Instances = [];
    public static MatchRuleRow[] MatchRules = [];
    public static MatchMakingRow[] MatchMaking = [];
    public static RatingRow[] Ratings = [];
    public static BannedWordRow[] BannedWords = [];
    public static EmoteRow[] Emotes = [];
    public static EmotePlacementRow[] EmotePlacements = [];
    public static NamePartRow[] NameParts = [];
    public static EventScheduleRow[] EventSchedules = [];
    public static EventRow[] Events = [];
    public static SlotRow[] Slots = [];
    public static ItemTypeRow[] ItemTypes = [];
    /// <summary>
    /// BaseItemRow is abstract, so each source names the concrete type of its rows. IDs must be
    /// unique across the sources: BaseItemRow.OnAfterLoad throws if, say, a weapon skin and a token
    /// both use 70001, or if item 3, 70001, 70002 or 80001 is missing.
    /// </summary>
    [Source("CharacterItems", typeof(CharacterItemRow))]
    [Source("AvatarItems", typeof(AvatarItemRow))]
    [Source("CurrencyItems", typeof(CurrencyItemRow))]
    [Source("AvatarFrameItems", typeof(AvatarFrameItemRow))]
    [Source("HookItems", typeof(HookItemRow))]
    [Source("WeaponItems", typeof(WeaponItemRow))]
    [Source("WeaponFXItems", typeof(WeaponFXItemRow))]
    [Source("BoosterItems", typeof(BoosterItemRow))]
    [Source("TokenItems", typeof(TokenItemRow))]
    public static BaseItemRow[] Items = [];
    public static QuestRow[] Quests = [];
    public static QuestRequirementRow[] QuestRequirements = [];
    public static BundleRow[] Bundles = [];
    public static BundleDescRow[] BundleDescriptions = [];
    public static XPLevelRow[] XPLevels = [];
    public static LeaderboardRow[] Leaderboards = [];
    public static OfferPlacementRow[] OfferPlacements = [];
    public static OfferRow[] Offers = [];
    public static EventUIRow[] EventUI = [];
}
