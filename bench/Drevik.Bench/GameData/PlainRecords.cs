/*
 * Gives GameDataLoadBenchmark one typed target per table: its Records method names a record type
 * and a file, lets the CSV reader fill a list of that type, keeps the list until the next run and
 * returns its count. The records hold data only and know nothing of each other; a column that
 * points at another table stays a string and isn't looked up, which is work the Drevik loader does
 * on its side of the comparison. Changing a member's type therefore changes how much parsing the
 * baseline is charged for.
 */
using CsvHelper;
using Drevik.Data.Rows;

namespace Drevik.Bench.GameData;

// Plain records of the shipped tables for the CsvHelper side of GameDataLoadBenchmark: numbers, flags and names
// typed, references and lists kept as their text, dates as the spreadsheet serial number. One record per file,
// its members the file's header.

[CsvRecord]
internal sealed partial class WeaponRecord
{
    /// <summary>
    /// The number and IDText are separate columns; nothing here checks that either is unique within
    /// the file.
    /// </summary>
    public int ID { get; set; }
    public int InitialAmmo { get; set; }
    public string? IDText { get; set; }
    public string? Name { get; set; }
    public bool UseGravity { get; set; }
    public bool SelfDamage { get; set; }
    public bool AoENeedsLoS { get; set; }
    public bool ForceSingle { get; set; }
    public int Damage { get; set; }
    public float Cooldown { get; set; }
    public float PreviewCooldown { get; set; }
    public float AutoAimAngle { get; set; }
    public float AutoAimStrength { get; set; }
    public float ShootAngle { get; set; }
    /// <summary>
    /// From here to AoEFalloff the values are nullable, so a missing value stays distinct from a
    /// real zero; the floats above have no such state.
    /// </summary>
    public float? DirectHitRadius { get; set; }
    public float? HitRadius { get; set; }
    public float? HitForce { get; set; }
    public float? Velocity { get; set; }
    public float? AoERadius { get; set; }
    public float? DestroyAfterTouchDelay { get; set; }
    public float? MaxRange { get; set; }
    /// <summary>
    /// The enum belongs to the loader's own row type, so renaming one of its members affects both
    /// sides of the benchmark.
    /// </summary>
    public WeaponRow.AoEFalloffType? AoEFalloff { get; set; }
    /// <summary>
    /// Slots are held by name only, so a name that matches no SlotRecord is still read without
    /// complaint.
    /// </summary>
    public string? SkinSlot { get; set; }
    public string? FXSlot { get; set; }
    public string? Icon { get; set; }
    public string? Symbol { get; set; }
}

[CsvRecord]
internal sealed partial class CollectableRecord
{
    public int ID { get; set; }
    public string? IDText { get; set; }
    public CollectableRow.CollectableType Type { get; set; }
    /// <summary>
    /// Text, not a link to a WeaponRecord: the two files can be read in either order.
    /// </summary>
    public string? Weapon { get; set; }
    public int Count { get; set; }
    public int CountLimit { get; set; }
    public float RespawnTime { get; set; }
    public bool AutoCollect { get; set; }
    public string? Prefab { get; set; }
}

[CsvRecord]
internal sealed partial class InstanceRecord
{
    public int ID { get; set; }
    public string? IDText { get; set; }
    public bool Enabled { get; set; }
    public string? Name { get; set; }
    public string? Image { get; set; }
    public string? Scene { get; set; }
    /// <summary>
    /// Left as the cell's text, with no lookup among the MatchRuleRecord rows.
    /// </summary>
    public string? Rules { get; set; }
    public string? Minimap { get; set; }
    public string? LoadingScreen { get; set; }
}

[CsvRecord]
internal sealed partial class MatchRuleRecord
{
    /// <summary>
    /// This table has no numeric ID member, so IDText is what identifies a row.
    /// </summary>
    public string? IDText { get; set; }
    public string? Name { get; set; }
    /// <summary>
    /// The same enum appears in EmotePlacementRecord, but nullable there; here a row always carries
    /// some mode.
    /// </summary>
    public MatchRuleRow.GameMode Mode { get; set; }
    public string? Instructions { get; set; }
    public string? Icon { get; set; }
    public int Countdown { get; set; }
    public int Length { get; set; }
    /// <summary>
    /// A float, so a delay of 2.5 fits, while Countdown, Length and OvertimeLength take whole
    /// numbers only.
    /// </summary>
    public float RespawnDelay { get; set; }
    public bool KeepWeapons { get; set; }
    public bool Overtime { get; set; }
    public int OvertimeLength { get; set; }
    public float KillZoneScoreDuration { get; set; }
    public float InvulnerabilityDurationOnSpawn { get; set; }
}

[CsvRecord]
internal sealed partial class MatchMakingRecord
{
    public int PlayerCount { get; set; }
    public int MaxWait { get; set; }
    /// <summary>
    /// A list in a single cell, kept as one string; splitting it would add work and allocations to
    /// the baseline.
    /// </summary>
    public string? Maps { get; set; }
}

[CsvRecord]
internal sealed partial class RatingRecord
{
    /// <summary>
    /// Only the lower end is stored, so a record by itself doesn't tell where its range stops.
    /// </summary>
    public float RangeMin { get; set; }
    public float GainMin { get; set; }
    public float GainMax { get; set; }
    public float LossMin { get; set; }
    public float LossMax { get; set; }
}

[CsvRecord]
internal sealed partial class BannedWordRecord
{
    public string? Pattern { get; set; }
    public BannedWordRow.BannedWordType Type { get; set; }
    public string? DisplayWord { get; set; }
}

[CsvRecord]
internal sealed partial class EmoteRecord
{
    public int ID { get; set; }
    public string? IDText { get; set; }
    public string? Text { get; set; }
    public string? Icon { get; set; }
    public EmoteScope Scope { get; set; }
}

[CsvRecord]
internal sealed partial class EmotePlacementRecord
{
    public string? Category { get; set; }
    /// <summary>
    /// Null means the row names no mode, which a plain enum couldn't tell from its zero member.
    /// </summary>
    public MatchRuleRow.GameMode? Mode { get; set; }
    public string? Emote { get; set; }
}

[CsvRecord]
internal sealed partial class NamePartRecord
{
    public string? Name { get; set; }
    public int PartIndex { get; set; }
}

[CsvRecord]
internal sealed partial class EventScheduleRecord
{
    public int ID { get; set; }
    public string? IDText { get; set; }
    public string? Event { get; set; }
    public string? Parent { get; set; }
    /// <summary>
    /// Announce, Start, End and Remove are serial numbers counted in days, with the time of day as
    /// the fraction: 100.25 is day 100 at six in the morning. Announce and Remove may be missing,
    /// Start and End may not.
    /// </summary>
    public double? Announce { get; set; }
    public double Start { get; set; }
    public double End { get; set; }
    public double? Remove { get; set; }
    /// <summary>
    /// A length of time rather than a point in time, hence a TimeSpan beside the serial numbers.
    /// </summary>
    public TimeSpan? Repeat { get; set; }
    /// <summary>
    /// Null and zero are different values here, so code that reads this must not fold them
    /// together.
    /// </summary>
    public int? RepeatCount { get; set; }
}

[CsvRecord]
internal sealed partial class EventRecord
{
    public int ID { get; set; }
    public string? IDText { get; set; }
    public string? Name1 { get; set; }
    public string? Name2 { get; set; }
    public string? TitleArt { get; set; }
    public string? Type { get; set; }
    public bool Premium { get; set; }
    public string? Tag { get; set; }
    /// <summary>
    /// Quests and Offers are lists held as raw text; their entries are neither split nor counted.
    /// </summary>
    public string? Quests { get; set; }
    public int? RandomQuests { get; set; }
    /// <summary>
    /// Text although LeaderboardType exists as an enum, because the cell is a list and the enum
    /// members elsewhere hold one value.
    /// </summary>
    public string? LeaderboardTypes { get; set; }
    public int? Index { get; set; }
    public string? Offers { get; set; }
}

[CsvRecord]
internal sealed partial class SlotRecord
{
    public int ID { get; set; }
    public string? IDText { get; set; }
    public string? Name { get; set; }
    public bool MatchMakerLoadout { get; set; }
    /// <summary>
    /// Being text, it lets Slots be read before the item files, which is the order
    /// CsvHelperPlainRecords uses.
    /// </summary>
    public string? DefaultItem { get; set; }
}

[CsvRecord]
internal sealed partial class ItemTypeRecord
{
    public string? IDText { get; set; }
    public string? ButtonPrefab { get; set; }
}

[CsvRecord]
internal sealed partial class CharacterItemRecord
{
    /// <summary>
    /// The seven members from ID to RewardIcon recur with the same types in all nine item records.
    /// They share no base class, so a change to one of these columns has to be repeated in each
    /// record whose file changes.
    /// </summary>
    public int ID { get; set; }
    public string? IDText { get; set; }
    public string? Name { get; set; }
    /// <summary>
    /// A long holds stacks above the int limit of 2,147,483,647, and null keeps a missing limit
    /// apart from a limit of zero.
    /// </summary>
    public long? MaxStack { get; set; }
    public bool Event { get; set; }
    public string? Icon { get; set; }
    public string? RewardIcon { get; set; }
    public string? ItemType { get; set; }
    public string? SubCategory { get; set; }
    public string? SubName { get; set; }
    public string? Prefab { get; set; }
}

[CsvRecord]
internal sealed partial class AvatarItemRecord
{
    /// <summary>
    /// The members of CharacterItemRecord without Prefab.
    /// </summary>
    public int ID { get; set; }
    public string? IDText { get; set; }
    public string? Name { get; set; }
    public long? MaxStack { get; set; }
    public bool Event { get; set; }
    public string? Icon { get; set; }
    public string? RewardIcon { get; set; }
    public string? ItemType { get; set; }
    public string? SubCategory { get; set; }
    public string? SubName { get; set; }
}

[CsvRecord]
internal sealed partial class CurrencyItemRecord
{
    public int ID { get; set; }
    public string? IDText { get; set; }
    public string? Name { get; set; }
    public long? MaxStack { get; set; }
    public bool Event { get; set; }
    public string? Icon { get; set; }
    /// <summary>
    /// The common item members end the record here: this table has no ItemType, SubCategory or
    /// SubName.
    /// </summary>
    public string? RewardIcon { get; set; }
}

[CsvRecord]
internal sealed partial class AvatarFrameItemRecord
{
    /// <summary>
    /// Member for member the shape of AvatarItemRecord, yet a type of its own, as the benchmark
    /// reads each file into its own record type.
    /// </summary>
    public int ID { get; set; }
    public string? IDText { get; set; }
    public string? Name { get; set; }
    public long? MaxStack { get; set; }
    public bool Event { get; set; }
    public string? Icon { get; set; }
    public string? RewardIcon { get; set; }
    public string? ItemType { get; set; }
    public string? SubCategory { get; set; }
    public string? SubName { get; set; }
}

[CsvRecord]
internal sealed partial class HookItemRecord
{
    public int ID { get; set; }
    public string? IDText { get; set; }
    public string? Name { get; set; }
    public long? MaxStack { get; set; }
    public bool Event { get; set; }
    public string? Icon { get; set; }
    public string? RewardIcon { get; set; }
    public string? ItemType { get; set; }
    public string? SubCategory { get; set; }
    public string? SubName { get; set; }
    /// <summary>
    /// With this member the shape equals that of CharacterItemRecord and WeaponItemRecord.
    /// </summary>
    public string? Prefab { get; set; }
}

[CsvRecord]
internal sealed partial class WeaponItemRecord
{
    public int ID { get; set; }
    public string? IDText { get; set; }
    public string? Name { get; set; }
    public long? MaxStack { get; set; }
    public bool Event { get; set; }
    public string? Icon { get; set; }
    public string? RewardIcon { get; set; }
    public string? ItemType { get; set; }
    public string? SubCategory { get; set; }
    public string? SubName { get; set; }
    public string? Prefab { get; set; }
}

[CsvRecord]
internal sealed partial class WeaponFXItemRecord
{
    public int ID { get; set; }
    public string? IDText { get; set; }
    public string? Name { get; set; }
    public long? MaxStack { get; set; }
    public bool Event { get; set; }
    public string? Icon { get; set; }
    public string? RewardIcon { get; set; }
    public string? ItemType { get; set; }
    public string? SubCategory { get; set; }
    public string? SubName { get; set; }
    /// <summary>
    /// Three asset names stand where the weapon and hook items have a single Prefab.
    /// </summary>
    public string? ProjectilePrefab { get; set; }
    public string? SpawnFX { get; set; }
    public string? DestroyFX { get; set; }
}

[CsvRecord]
internal sealed partial class BoosterItemRecord
{
    public int ID { get; set; }
    public string? IDText { get; set; }
    public string? Name { get; set; }
    public long? MaxStack { get; set; }
    public bool Event { get; set; }
    public string? Icon { get; set; }
    public string? RewardIcon { get; set; }
    public string? Currency { get; set; }
    /// <summary>
    /// A double, so fractional factors such as 1.5 survive; the currency it applies to is only
    /// named, not resolved.
    /// </summary>
    public double Multiplier { get; set; }
}

[CsvRecord]
internal sealed partial class TokenItemRecord
{
    public int ID { get; set; }
    public string? IDText { get; set; }
    public string? Name { get; set; }
    public long? MaxStack { get; set; }
    public bool Event { get; set; }
    public string? Icon { get; set; }
    public string? RewardIcon { get; set; }
    /// <summary>
    /// Parsed to an enum, unlike the Type members of EventRecord and OfferRecord, which stay text.
    /// </summary>
    public TokenItemType Type { get; set; }
}

[CsvRecord]
internal sealed partial class QuestRecord
{
    public int ID { get; set; }
    public string? IDText { get; set; }
    public string? Name { get; set; }
    public string? Desc { get; set; }
    public string? Icon { get; set; }
    public int? Index { get; set; }
    public string? Reward { get; set; }
    public long Threshold { get; set; }
    /// <summary>
    /// Text here, unlike the int of the same name in XPLevelRecord; the rows of
    /// QuestRequirementRecord are read separately and never joined.
    /// </summary>
    public string? Requirement { get; set; }
    public bool NotifyNew { get; set; }
    public bool RewardUI { get; set; }
    public bool Doublable { get; set; }
    public bool ClaimToInbox { get; set; }
}

[CsvRecord]
internal sealed partial class QuestRequirementRecord
{
    public string? IDText { get; set; }
    public QuestTrigger Trigger { get; set; }
    public long? Count { get; set; }
    public string? Weapon { get; set; }
    /// <summary>
    /// A string where MatchRuleRecord uses the GameMode enum, so its content isn't checked against
    /// the mode names.
    /// </summary>
    public string? GameMode { get; set; }
    public string? Currency { get; set; }
    /// <summary>
    /// Each bound can be null on its own, which keeps a missing bound apart from a bound of zero.
    /// </summary>
    public long? MinValue { get; set; }
    public long? MaxValue { get; set; }
    public LeaderboardType? Leaderboard { get; set; }
}

[CsvRecord]
internal sealed partial class BundleRecord
{
    public int ID { get; set; }
    public string? IDText { get; set; }
    public int State { get; set; }
    /// <summary>
    /// A number, not the name of a SlotRecord as in WeaponRecord.SkinSlot.
    /// </summary>
    public int Slot { get; set; }
    /// <summary>
    /// A whole number, so a share such as 0.5 can't be stored, and the record doesn't say what
    /// total it is measured against.
    /// </summary>
    public long Probability { get; set; }
    /// <summary>
    /// Item and Bundle may both be null as far as the type goes; no rule about which one is set is
    /// enforced here.
    /// </summary>
    public string? Item { get; set; }
    public string? Bundle { get; set; }
    public long Quantity { get; set; }
    public bool Silent { get; set; }
}

[CsvRecord]
internal sealed partial class BundleDescriptionRecord
{
    public string? IDText { get; set; }
    public string? Icon { get; set; }
}

[CsvRecord]
internal sealed partial class XPLevelRecord
{
    public int Level { get; set; }
    public int Requirement { get; set; }
}

[CsvRecord]
internal sealed partial class LeaderboardRecord
{
    public LeaderboardType Type { get; set; }
    public string? Name { get; set; }
    /// <summary>
    /// Six whole-number counts: three for the plain board, then the same three with the Event
    /// prefix.
    /// </summary>
    public int TopEntries { get; set; }
    public int NearAboveEntries { get; set; }
    public int NearBelowEntries { get; set; }
    public int EventTopEntries { get; set; }
    public int EventNearAboveEntries { get; set; }
    public int EventNearBelowEntries { get; set; }
}

[CsvRecord]
internal sealed partial class OfferPlacementRecord
{
    public int ID { get; set; }
    public string? IDText { get; set; }
    public OfferRuleType OfferRule { get; set; }
    public int? Count { get; set; }
    /// <summary>
    /// The whole list as one string, next to a Count that isn't compared with it.
    /// </summary>
    public string? Offers { get; set; }
}

[CsvRecord]
internal sealed partial class OfferRecord
{
    public int ID { get; set; }
    public string? IDText { get; set; }
    public string? Name { get; set; }
    public string? Tagline { get; set; }
    public bool Ad { get; set; }
    public string? Type { get; set; }
    public string? Bundle { get; set; }
    public string? PurchaseCurrency { get; set; }
    /// <summary>
    /// Null is no price at all, zero is a price; Stock draws the same line between no figure and
    /// none left.
    /// </summary>
    public long? Price { get; set; }
    public int? Stock { get; set; }
    public string? Image { get; set; }
}

[CsvRecord]
internal sealed partial class EventUIRecord
{
    /// <summary>
    /// Three strings, so reading a row needs no number or enum conversion.
    /// </summary>
    public string? Event { get; set; }
    public string? Offer { get; set; }
    public string? Image { get; set; }
}
