/*
 * Tests the choice between a downloaded and a shipped set of tables. Each test gets its own empty
 * download folder, fills it through WriteDownloadedCopy where needed, and only then calls
 * GameData.Load. Two things tell which copy won: UsesDownloadedCopy, and the first weapon's
 * Damage, which is 77 in a downloaded copy and the shipped number otherwise. The recorded log
 * shows why a copy was turned down.
 */
using Drevik.Data.Download;
using Drevik.Data.Texts;
using Drevik.Testing;

namespace Drevik.Data.Tests.Download;

/// <summary>Which copy <see cref="GameData.Load"/> takes, and how it falls back to the shipped one.</summary>
[Collection(GameDataCollection.Name)]
public sealed class GameDataCopyTests : IDisposable
{
    private readonly RecordingLogger m_log = new();
    private readonly string m_downloads = Directory.CreateTempSubdirectory("drevik-gamedata-").FullName;
    private readonly long m_shippedTimestamp;
    private readonly int m_shippedDamage;

    public GameDataCopyTests()
    {
        GameData.Logger = new GameDataLog(m_log);
        GameData.ShippedFolder = ShippedContent.Folder;
        GameData.DownloadFolder = m_downloads;
        Localization.Configure(new MemoryPreferenceStore(), "en");
        // Test copies are stamped relative to the shipped manifest, so the tests hold whatever
        // timestamp is shipped.
        m_shippedTimestamp = GameDataManifest.Load(File.ReadAllText(Path.Combine(ShippedContent.Folder, "manifest.json"))).Timestamp;
        m_shippedDamage = int.Parse(File.ReadAllLines(Path.Combine(ShippedContent.Folder, "Weapons.csv"))[1].Split(',')[8]);
    }

    /// <summary>
    /// The static facade outlives the test, so it must let go of the folder before the folder is
    /// deleted.
    /// </summary>
    public void Dispose()
    {
        GameData.DownloadFolder = null;
        Directory.Delete(m_downloads, recursive: true);
    }

    [Fact]
    public void NoDownloadedCopy_LoadsTheShippedOne()
    {
        GameData.Load();

        Assert.False(GameData.UsesDownloadedCopy);
        Assert.Equal(m_shippedDamage, GameData.Weapons[0].Damage);
        m_log.AssertNoProblems();
    }

    /// <summary>
    /// The age is added to the shipped timestamp: 0 is a tie, which the shipped copy wins, and only
    /// 1 makes the download newer. Losing on age is normal and logs no problem.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    public void NewerDownloadedCopy_Wins_EqualOrOlderDoesNot(int age, bool downloaded)
    {
        WriteDownloadedCopy(m_shippedTimestamp + age);

        GameData.Load();

        Assert.Equal(downloaded, GameData.UsesDownloadedCopy);
        Assert.Equal(downloaded ? 77 : m_shippedDamage, GameData.Weapons[0].Damage);
        m_log.AssertNoProblems();
    }

    [Fact]
    public void DownloadedFile_NotMatchingItsHash_FallsBackToTheShippedCopy()
    {
        WriteDownloadedCopy(m_shippedTimestamp + 1);
        // The append comes after stamping, so the manifest still holds the hash of the shorter
        // file. The copy is newer and would win but for that.
        File.AppendAllText(Path.Combine(m_downloads, "Quests.csv"), "\n999,half-written");

        GameData.Load();

        Assert.False(GameData.UsesDownloadedCopy);
        Assert.Equal(m_shippedDamage, GameData.Weapons[0].Damage);
        Assert.Equal(["The downloaded game data is not usable, using the shipped copy: Quests.csv does not match its hash"],
            m_log.Problems.Select(l => l.Message));
    }

    [Fact]
    public void DownloadedCopy_ThatFailsToLoad_GivesWayToTheShippedOne()
    {
        // The edit is made before stamping, so the hashes match and the copy is refused only when
        // its tables are read. Renaming the header cell takes a required column away.
        WriteDownloadedCopy(m_shippedTimestamp + 1, weapons => weapons.Replace("InitialAmmo,", "Ammo,"));

        GameData.Load();

        Assert.False(GameData.UsesDownloadedCopy);
        // The failed attempt is followed by a full load of the shipped tables in the same call.
        Assert.True(GameData.IsLoaded);
        Assert.Equal(m_shippedDamage, GameData.Weapons[0].Damage);
        Assert.StartsWith("The downloaded game data failed to load, using the shipped copy: Missing a required column",
            Assert.Single(m_log.Problems).Message);
    }

    /// <summary>Values the shipped tables could never hold: a ray reaching 1e12 units, a cooldown that is no number.</summary>
    [Theory]
    [InlineData("MaxRange", "1e12")]
    [InlineData("Cooldown", "NaN")]
    [InlineData("InitialAmmo", "2000000000")]
    public void DownloadedCopy_WithAValueOutsideTheRules_GivesWayToTheShippedOne(string column, string value)
    {
        WriteDownloadedCopy(m_shippedTimestamp + 1, weapons =>
        {
            string[] lines = weapons.Split('\n');
            // A column that is not in the header gives -1, and the assignment below then throws
            // instead of leaving the copy unedited.
            int at = Array.IndexOf(lines[0].Split(','), column);
            // Edits the second weapon, so the 77 of the first stays as the mark of the downloaded
            // copy.
            string[] second = lines[2].Split(',');
            second[at] = value;
            lines[2] = string.Join(',', second);
            return string.Join('\n', lines);
        });

        GameData.Load();

        Assert.False(GameData.UsesDownloadedCopy);
        Assert.Equal(m_shippedDamage, GameData.Weapons[0].Damage);
        // Last, because the summary that counts the broken values comes at the end of the log.
        Assert.Equal("The downloaded game data failed to load, using the shipped copy: 1 values break the tables' rules",
            m_log.Problems.Last().Message);
    }

    /// <summary>A copy stamped far ahead (kept from before such stamps were refused) would outrank every shipped copy to come.</summary>
    [Fact]
    public void DownloadedCopy_StampedFarInTheFuture_IsNotUsed()
    {
        // The hashes match and the stamp is newer than the shipped one, so the refusal rests on
        // the timestamp alone.
        WriteDownloadedCopy(long.MaxValue);

        GameData.Load();

        Assert.False(GameData.UsesDownloadedCopy);
        Assert.Equal(m_shippedDamage, GameData.Weapons[0].Damage);
        Assert.Contains("its timestamp 9223372036854775807 lies in the future", Assert.Single(m_log.Problems).Message);
    }

    [Fact]
    public void DownloadedManifest_NamingAPath_IsNotUsed()
    {
        GameDataManifest manifest = WriteDownloadedCopy(m_shippedTimestamp + 1);
        // Borrows the entry of a real table, so the name is what the manifest is refused for. It
        // is saved again without stamping, which leaves the other entries as they were.
        manifest.Files["../settings.json"] = manifest.Files["Weapons.csv"];
        File.WriteAllText(Path.Combine(m_downloads, "manifest.json"), manifest.Save());

        GameData.Load();

        Assert.False(GameData.UsesDownloadedCopy);
        Assert.Contains("not a game data table: ../settings.json", Assert.Single(m_log.Problems).Message);
    }

    /// <summary>A copy of the shipped set whose first weapon deals 77, stamped with the timestamp.</summary>
    private GameDataManifest WriteDownloadedCopy(long timestamp, Func<string, string>? editWeapons = null)
    {
        foreach (string name in GameData.FileNames)
        {
            File.Copy(Path.Combine(ShippedContent.Folder, name), Path.Combine(m_downloads, name), overwrite: true);
        }

        string weaponsPath = Path.Combine(m_downloads, "Weapons.csv");
        string[] lines = File.ReadAllLines(weaponsPath);
        string[] first = lines[1].Split(',');
        first[8] = "77";
        lines[1] = string.Join(',', first);
        string weapons = string.Join('\n', lines);
        // The edit sees the text with 77 already in place. Stamping must stay last: it writes the
        // manifest for the files as they then are, and an edit after it breaks the hash.
        File.WriteAllText(weaponsPath, editWeapons?.Invoke(weapons) ?? weapons);
        return GameDataPublisher.Stamp(m_downloads, timestamp);
    }
}
