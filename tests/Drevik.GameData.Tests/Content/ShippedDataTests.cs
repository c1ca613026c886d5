/*
 * Checks the shipped tables as a whole by loading them into the static GameData before each test
 * and inspecting the result. The first tests are generic: they find tables through
 * TableDeclaration and fields through reflection, so new tables and columns are covered without a
 * change here. The later ones state rules that particular tables must keep, such as loadout slots,
 * weapons, match queues, levels, the season and the shop. The two helpers at the end, AllRows and
 * References, feed the generic tests.
 */
using System.Collections;
using System.Reflection;
using Drevik.Data.Csv;
using Drevik.Data.Download;
using Drevik.Data.Rows;
using Drevik.Data.Tables;
using Drevik.Data.Texts;
using Drevik.Testing;

namespace Drevik.Data.Tests.Content;

/// <summary>The data set we ship is one coherent game: it loads cleanly and everything it names exists.</summary>
[Collection(GameDataCollection.Name)]
public sealed class ShippedDataTests
{
    /// <summary>
    /// Names of string columns whose cells hold text IDs, not text for display. A new text column
    /// must be added here, or its IDs go unchecked.
    /// </summary>
    private static readonly string[] s_textColumns = ["Name", "Name1", "Name2", "Desc", "Text", "Tagline", "Instructions",
        "SubCategory", "SubName"];

    /// <summary>Texts the game's code asks for by their fixed IDs.</summary>
    private static readonly string[] s_fixedTexts =
    [
        "MT_DISCONNECTED", "MT_DISCONNECTED_DESC", "MI_END_SESSION_CLOSING", "MT_ACCESS_DENIED", "MI_ACCESS_DENIED_DESC",
        "MT_LOGIN_RESTRICTED", "MT_SERVER_FULL", "MI_SERVER_FULL_DESC", "MT_SERVER_MAINTENANCE", "MT_MATCHMAKING",
        "MI_MATCHMAKING_UNAVAILABLE", "MI_MATCHMAKING_RESTARTING", "MI_MATCHMAKING_FAILED", "MI_UNKNOWN_ERROR", "MI_ERROR",
        "MI_AD_SKIPPED", "MI_AD_FAILED", "MI_VICTORY", "MI_DEFEAT", "MI_DRAW", "MI_STARTS_IN", "MI_ENDS_IN",
        "MI_REMOVED_IN", "MI_YOU_ARE_IN_THE", "MI_YOU_FINISHED_IN_THE", "MT_DAILY_OFFERS", "MB_OK", "MB_RETRY",
        "MB_CLOSE", "MB_WEEK", "TIMER_DAYS_HOURS", "TIMER_HOURS_MINUTES", "TIMER_MINUTES_SECONDS", "TIMER_SECONDS",
        "NAME_ERROR_LENGTH", "NAME_ERROR_DISALLOWED_CHARACTER", "NAME_ERROR_DISALLOWED_WHITESPACE",
        "NAME_ERROR_BANNED_WORD", "FLAG_CARRIER_TIP_1", "FLAG_CARRIER_TIP_2", "FLAG_CARRIER_TIP_3", "FLAG_CARRIER_TIP_4",
        "BLUE_SCORED", "RED_SCORED", "EMOTE_THROTTLED",
    ];

    /// <summary>
    /// xUnit builds a new instance for each test, so the log starts empty and holds just the
    /// problems of the current one.
    /// </summary>
    private readonly RecordingLogger m_log = new();

    /// <summary>
    /// The logger and folders are set before Load, so that problems met while loading reach m_log
    /// and the tables come from the shipped folder rather than a downloaded copy.
    /// </summary>
    public ShippedDataTests()
    {
        GameData.Logger = new GameDataLog(m_log);
        GameData.ShippedFolder = ShippedContent.Folder;
        GameData.DownloadFolder = null;
        Localization.Configure(new MemoryPreferenceStore(), "en");
        GameData.Load();
    }

    [Fact]
    public void ShippedSet_LoadsWithoutAWarning()
    {
        m_log.AssertNoProblems();
        Assert.True(GameData.IsLoaded);
        Assert.False(GameData.UsesDownloadedCopy);
        // The tables are static array fields, hence GetValue(null). An empty table fails even if
        // it loaded without a warning.
        Assert.All(TableDeclaration.Of(typeof(GameData)), table => Assert.NotEmpty((Array)table.Field.GetValue(null)!));
    }

    [Fact]
    public void IDs_AreUniqueInEachTable()
    {
        foreach (TableDeclaration table in TableDeclaration.Of(typeof(GameData)))
        {
            BaseRow[] rows = (BaseRow[])table.Field.GetValue(null)!;
            foreach (string column in (string[])["ID", "IDText"])
            {
                // Not every row type needs both columns; GetField returns null for an absent one,
                // which is then skipped.
                FieldInfo? field = table.ElementType.GetField(column);
                if (field != null)
                {
                    object?[] ids = [.. rows.Select(field.GetValue)];
                    // Distinct treats nulls as equal, so two rows without a value in the column
                    // also count as a repeat.
                    Assert.True(ids.Distinct().Count() == ids.Length, $"{table.Field.Name}.{column} repeats");
                }
            }
        }
    }

    [Fact]
    public void EveryReference_PointsIntoItsTable()
    {
        // Compares by reference: a target must be the very row object held in a table, and a
        // separate copy with the same values fails.
        HashSet<BaseRow> loaded = new(AllRows().Select(r => r.Row), ReferenceEqualityComparer.Instance);
        foreach ((string table, BaseRow row) in AllRows())
        {
            // GetFields also returns inherited public fields, so references declared on a base row
            // type are followed too.
            foreach (FieldInfo field in row.GetType().GetFields())
            {
                foreach (BaseRow target in References(field.GetValue(row)))
                {
                    Assert.True(loaded.Contains(target), $"{table}.{field.Name} points to a row outside the tables");
                }
            }
        }
    }

    [Fact]
    public void EveryTextID_HasEnglishAndGerman()
    {
        // Validation reports through the log, so the log is checked again right after it.
        Localization.Table.ValidateAndFix();
        m_log.AssertNoProblems();

        // Collects the IDs used by the tables. Rows of NamePartRow are left out, so their strings
        // need no entry in the localization file, and null or empty cells count as no text.
        IEnumerable<string> tableTexts = AllRows()
            .Where(r => r.Row is not NamePartRow)
            .SelectMany(r => r.Row.GetType().GetFields()
                .Where(f => f.FieldType == typeof(string) && s_textColumns.Contains(f.Name))
                .Select(f => (string?)f.GetValue(r.Row)))
            .OfType<string>()
            .Where(id => id.Length > 0);
        // Read the cells themselves: a lookup would fall back to English and hide a missing translation.
        Dictionary<string, string[]> records = CSV.Parse(GameData.LoadFile(GameData.LocalizationFile)!)
            .ToDictionary(record => record[0]);
        // Adds the IDs that code asks for directly, since no table needs to mention them.
        foreach (string id in tableTexts.Concat(s_fixedTexts).Distinct())
        {
            Assert.True(records.TryGetValue(id, out string[]? record), id + " has no text");
            // Cell 0 is the ID and the rest are the translations, so a record such as [id, "Yes",
            // ""] fails on its last cell.
            Assert.All(record[1..], text => Assert.False(string.IsNullOrWhiteSpace(text), id + " lacks a translation"));
        }

        Assert.Equal(["en", "de-DE"], Localization.LocaleCodes);
    }

    [Fact]
    public void Manifest_DescribesTheShippedFiles()
    {
        string folder = ShippedContent.Folder;
        var manifest = GameDataManifest.Load(File.ReadAllText(Path.Combine(folder, GameDataManifest.Filename)));
        // Describes the folder as it is now, reusing the manifest's timestamp so that the printed
        // text differs from the file only where the content does.
        GameDataManifest actual = GameDataPublisher.Describe(folder, manifest.Timestamp);

        // Both sides are sorted by key, so the order of entries in the manifest doesn't matter.
        Assert.True(actual.Files.OrderBy(f => f.Key).SequenceEqual(manifest.Files.OrderBy(f => f.Key)),
            "content/manifest.json is stale; after editing the tables write this into it with a newer timestamp:\n"
            + actual.Save());
    }

    [Fact]
    public void Loadout_EveryCustomizationKindHasOneSlot_WithADefaultOfThatKind()
    {
        foreach (ItemTypeRow type in GameData.ItemTypes)
        {
            // Fails both when no slot takes this type and when two do.
            SlotRow slot = Assert.Single(GameData.Slots, s => s.CompatibleWith == type);
            Assert.Same(type, slot.DefaultItem!.ItemType);
        }

        Assert.All(GameData.Items.OfType<CustomizationItemRow>(),
            item => Assert.Contains(GameData.Slots, s => s.CompatibleWith == item.ItemType));
        // The first four slots have fixed places, and the lines below tie each index to an item
        // type. Reordering the table breaks this even if its content stays the same.
        Assert.Equal([0, 1, 2, 3], GameData.Slots.Take(4).Select(s => s.ID));
        Assert.IsType<AvatarItemRow>(GameData.Slots[0].DefaultItem);
        Assert.IsType<AvatarFrameItemRow>(GameData.Slots[1].DefaultItem);
        Assert.IsType<CharacterItemRow>(GameData.Slots[2].DefaultItem);
        Assert.IsType<HookItemRow>(GameData.Slots[3].DefaultItem);
        Assert.Equal(GameData.Config.Single().DefaultCharacter, GameData.Slots[2].DefaultItem!.ID);
        Assert.NotNull(BaseItemRow.Get<CurrencyItemRow>(2));
        Assert.All((object?[])[CurrencyItemRow.DrevikBuck, TokenItemRow.PremiumToken, TokenItemRow.PlatinumToken,
            BoosterItemRow.BoostXPPlatinum], Assert.NotNull);
    }

    [Fact]
    public void Weapons_HaveWhatTheirKindNeeds_AndACrateEach()
    {
        Assert.InRange(GameData.Weapons.Length, 6, 8);
        foreach (WeaponRow weapon in GameData.Weapons)
        {
            // MaxRange decides which values a weapon needs. With it, the weapon has a direct hit
            // radius and no velocity; without it, the three radii and the velocity must all be
            // set.
            if (weapon.MaxRange.HasValue)
            {
                Assert.NotNull(weapon.DirectHitRadius);
                Assert.Null(weapon.Velocity);
            }
            else
            {
                // A null compared with 0 yields false, so this catches missing values as well as
                // zero and negative ones.
                Assert.All((float?[])[weapon.DirectHitRadius, weapon.HitRadius, weapon.Velocity, weapon.AoERadius],
                    value => Assert.True(value > 0, weapon.IDText));
            }

            Assert.Equal(weapon.SkinSlot!.CompatibleWith, weapon.SkinSlot.DefaultItem!.ItemType);
            Assert.IsType<WeaponItemRow>(weapon.SkinSlot.DefaultItem);
            Assert.IsType<WeaponFXItemRow>(weapon.FXSlot!.DefaultItem);
            // Each weapon needs an ammo collectable of its own, or players could find no ammo for
            // it.
            Assert.Contains(GameData.Collectables, c => c.Type == CollectableRow.CollectableType.Ammo && c.Weapon == weapon);
        }

        // From here the rules concern the set as a whole: at least one weapon must have a range,
        // one gravity and one linear falloff.
        Assert.Contains(GameData.Weapons, w => w.MaxRange.HasValue);
        Assert.Contains(GameData.Weapons, w => w.UseGravity);
        Assert.Contains(GameData.Weapons, w => w.AoEFalloff == WeaponRow.AoEFalloffType.Linear);
        Assert.Contains(GameData.Collectables, c => c.Type == CollectableRow.CollectableType.HP);
        Assert.All(GameData.Collectables.Where(c => c.Type == CollectableRow.CollectableType.Ammo),
            c => Assert.NotNull(c.Weapon));
    }

    [Fact]
    public void Instances_OfferThePracticeGroundAndArenasOfBothModes_AllQueued()
    {
        string[] ids = [.. GameData.Instances.Select(i => i.IDText!)];
        // Superset takes the required IDs first and the real ones second, so further instances are
        // allowed.
        Assert.Superset(new HashSet<string> { "default", "MatchMaker", "SpectateQueue", "Tutorial", "Tutorial.Practice" },
            ids.ToHashSet());

        // Practice instances in FFA are left out, so the counts below are about team arenas.
        InstanceRow[] arenas = [.. GameData.Instances.Where(i => i.Rules != null && i.Rules.Mode != MatchRuleRow.GameMode.FFA)];
        // Counts scenes rather than instances, because two instances may share one scene.
        Assert.True(arenas.Select(a => a.Scene).Distinct().Count() >= 3);
        Assert.True(arenas.Where(a => a.Rules!.Mode == MatchRuleRow.GameMode.CTF).Select(a => a.Scene).Distinct().Count() >= 2);
        Assert.All(GameData.Instances.Where(i => i.Rules != null), i => Assert.False(string.IsNullOrEmpty(i.Scene)));

        foreach (MatchMakingRow queue in GameData.MatchMaking)
        {
            // A queue may not mix modes: maps of CTF and TDM together would give two distinct
            // values and fail.
            Assert.Single(queue.Maps!.Select(m => m.Rules!.Mode).Distinct());
            Assert.InRange(queue.PlayerCount, 2, GameData.Config.Single().PlayerCount);
        }

        Assert.All(arenas, arena => Assert.Contains(GameData.MatchMaking, q => q.Maps!.Contains(arena)));
        // The first map stands for its queue, since the loop above has shown that a queue's maps
        // share one mode.
        Assert.Equal(2, GameData.MatchMaking.Select(q => q.Maps![0].Rules!.Mode).Distinct().Count());
    }

    [Fact]
    public void Levels_StartAtZero_AndRiseToFiftyAndBeyond()
    {
        Assert.Equal(0, GameData.XPLevels[0].Requirement);
        // Level numbers must run 1, 2, 3 and so on without a gap, so the row at index i is level i
        // + 1.
        Assert.Equal(Enumerable.Range(1, GameData.XPLevels.Length), GameData.XPLevels.Select(l => l.Level));
        Assert.True(GameData.XPLevels.Length >= 50);
        for (int i = 1; i < GameData.XPLevels.Length; i++)
        {
            // Strictly rising, so no two levels share a requirement and no level is skipped over.
            Assert.True(GameData.XPLevels[i].Requirement > GameData.XPLevels[i - 1].Requirement);
        }
    }

    [Fact]
    public void Season_HasBothPassTracks_MissionsAndALeaderboard()
    {
        EventScheduleRow season = Assert.Single(GameData.EventSchedules, s => s.Event!.Type == "SeasonEvent");
        // Children are the schedule rows whose Parent is the season's own row; their events hold
        // the tracks and quests.
        EventRow[] children = [.. GameData.EventSchedules.Where(s => s.Parent == season).Select(s => s.Event!)];
        foreach (string tag in (string[])["pass_free", "pass_premium", "pass_daily", "pass_weekly", "pass_seasonal"])
        {
            Assert.Contains(children, e => e.Tag == tag);
        }

        Assert.Contains(children, e => e.Type == "LeaderboardEvent");
        QuestRow[] premium = children.Single(e => e.Tag == "pass_premium").Quests!;
        // Thresholds rise by 100 a level, starting from index 0: index 0 needs 100 and index 4
        // needs 500.
        Assert.All(premium, q => Assert.Equal(100L * (q.Index!.Value + 1), q.Threshold));
        Assert.All(premium, q => Assert.Equal(QuestTrigger.HaveCurrency, q.Requirement!.Trigger));
        int?[] levels = [.. premium.Select(q => q.Index)];
        // The free track may leave levels out, but it can't have one that the premium track lacks.
        Assert.All(children.Single(e => e.Tag == "pass_free").Quests!, q => Assert.Contains(q.Index, levels));
        Assert.All(children.Single(e => e.Type == "LeaderboardEvent").Quests!,
            q => Assert.NotNull(q.Requirement!.Leaderboard));
        Assert.Contains(GameData.EventUI, ui => ui.Event == season.Event && ui.Offer!.Type == "bp/premium");
    }

    [Fact]
    public void QuestsOffersAndBundles_AreComplete()
    {
        Assert.All(GameData.Quests, q => Assert.NotEmpty(q.Reward!));
        Assert.All(GameData.Quests, q => Assert.NotNull(q.Requirement));
        Assert.All(GameData.QuestRequirements.Where(r => r.Trigger == QuestTrigger.HaveCurrency),
            r => Assert.NotNull(r.Currency));
        foreach (OfferRow offer in GameData.Offers)
        {
            Assert.Contains(offer.Type, (string[])["offers/daily", "bundle/bucks", "bp/premium", "bp/platinum"]);
            // An offer has either an ad or a price. Without Ad it needs both a currency and a
            // price above 0; with Ad it must not have the two together.
            Assert.Equal(!offer.Ad, offer.PurchaseCurrency != null && offer.Price > 0);
            Assert.NotEmpty(offer.Bundle!);
        }

        foreach (BundleRow bundle in GameData.Bundles)
        {
            // The exclusive or wants exactly one form: a single item with a quantity above 0, or a
            // non-empty list of nested bundles. Having both or neither fails.
            Assert.True((bundle.Item != null && bundle.Quantity > 0) ^ (bundle.Bundle?.Length > 0), bundle.IDText);
        }

        Assert.All(GameData.OfferPlacements, p => Assert.NotEmpty(p.Offers!));
        Assert.All(GameData.EventSchedules, s => Assert.True(s.End > s.Start));
    }

    /// <summary>
    /// Flattens the tables into one sequence and keeps each table's field name with the row, for
    /// use in failure messages.
    /// </summary>
    private static IEnumerable<(string Table, BaseRow Row)> AllRows() =>
        TableDeclaration.Of(typeof(GameData))
            .SelectMany(table => ((Array)table.Field.GetValue(null)!).Cast<BaseRow>().Select(row => (table.Field.Name, row)));

    /// <summary>
    /// Finds the rows a field value refers to: the row itself, or those in a list. OfType skips
    /// nulls and other element types, so an array of numbers yields nothing.
    /// </summary>
    private static IEnumerable<BaseRow> References(object? value) => value switch
    {
        BaseRow row => [row],
        IEnumerable list and not string => list.OfType<BaseRow>(),
        _ => [],
    };
}
