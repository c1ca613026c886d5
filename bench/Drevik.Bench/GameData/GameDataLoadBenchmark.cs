using BenchmarkDotNet.Attributes;
using CsvHelper;
using Drevik.Data;
using Drevik.Data.Tables;
using Drevik.Data.Texts;

namespace Drevik.Bench.GameData;

/// <summary>
/// Loading every table of the shipped set from memory. Ours does the whole schema work (typed rows, references,
/// checks, the item index, the localization installed); CsvHelper reads the same files into plain records.
/// </summary>
/// <remarks>
/// Both keep what they read until the next run, as a game keeps its tables: data that lives on costs the
/// collector more than records dropped at once, and a loader is there to produce data that lives on.
/// </remarks>
[MemoryDiagnoser]
public class GameDataLoadBenchmark
{
    private readonly Dictionary<string, string> m_files = [];

    /// <summary>What CsvHelper read, kept until the next run as our loader keeps its tables.</summary>
    private readonly Dictionary<string, object> m_kept = [];
    private readonly LocalizationTable m_localization = new(SilentLog.Instance, new MemoryPreferenceStore(), "en");

    [GlobalSetup]
    public void ReadShippedFiles()
    {
        foreach (string name in Drevik.Data.GameData.FileNames)
        {
            m_files[name] = File.ReadAllText(Path.Combine(ShippedContent.Folder, name));
        }
    }

    [Benchmark(Baseline = true)]
    public int CsvHelperPlainRecords() =>
        Records<WeaponRecord>("Weapons") + Records<CollectableRecord>("Collectables") + Records<InstanceRecord>("Instances")
        + Records<MatchRuleRecord>("MatchRules") + Records<MatchMakingRecord>("MatchMaking") + Records<RatingRecord>("Ratings")
        + Records<BannedWordRecord>("BannedWords") + Records<EmoteRecord>("Emotes")
        + Records<EmotePlacementRecord>("EmotePlacements") + Records<NamePartRecord>("NameParts")
        + Records<EventScheduleRecord>("EventSchedules") + Records<EventRecord>("Events") + Records<SlotRecord>("Slots")
        + Records<ItemTypeRecord>("ItemTypes") + Records<CharacterItemRecord>("CharacterItems")
        + Records<AvatarItemRecord>("AvatarItems") + Records<CurrencyItemRecord>("CurrencyItems")
        + Records<AvatarFrameItemRecord>("AvatarFrameItems") + Records<HookItemRecord>("HookItems")
        + Records<WeaponItemRecord>("WeaponItems") + Records<WeaponFXItemRecord>("WeaponFXItems")
        + Records<BoosterItemRecord>("BoosterItems") + Records<TokenItemRecord>("TokenItems") + Records<QuestRecord>("Quests")
        + Records<QuestRequirementRecord>("QuestRequirements") + Records<BundleRecord>("Bundles")
        + Records<BundleDescriptionRecord>("BundleDescriptions") + Records<XPLevelRecord>("XPLevels")
        + Records<LeaderboardRecord>("Leaderboards") + Records<OfferPlacementRecord>("OfferPlacements")
        + Records<OfferRecord>("Offers") + Records<EventUIRecord>("EventUI")
        + Fields("Config") + Fields("Localization");

    [Benchmark]
    public int DrevikLoader()
    {
        new DataTable(SilentLog.Instance).Load(typeof(Drevik.Data.GameData), name => m_files.GetValueOrDefault(name));
        m_localization.Load(m_files[Drevik.Data.GameData.LocalizationFile]);
        return Drevik.Data.GameData.Items.Length + m_localization.TextIDs.Count;
    }

    private int Records<T>(string file)
    {
        using var reader = CsvReader.FromText(m_files[file + ".csv"], null);
        List<T> records = reader.GetRecords<T>().ToList();
        m_kept[file] = records;
        return records.Count;
    }

    /// <summary>The transposed tuning table and the localization have no record shape: their cells as text.</summary>
    private int Fields(string file)
    {
        using var reader = CsvReader.FromText(m_files[file + ".csv"], new CsvReaderOptions { HasHeader = false });
        var cells = new List<string>();
        while (reader.Read())
        {
            for (int i = 0; i < reader.FieldCount; i++)
            {
                cells.Add(reader.GetString(i));
            }
        }

        m_kept[file] = cells;
        return cells.Count;
    }

    private sealed class SilentLog : IGameDataLogger
    {
        public static SilentLog Instance { get; } = new();

        public void Log(string message)
        {
        }

        public void LogWarning(string message) => throw new InvalidOperationException(message);

        public void LogError(string message) => throw new InvalidOperationException(message);
    }
}
