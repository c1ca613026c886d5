/*
 * Publishes altered copies of the shipped game data to a local content server, runs the downloader
 * against it, and checks the result, the log, the requests made and the files left on disk. The
 * server is shared by the tests of the class, so each test works under a random version and in its
 * own temporary folder. Publish stamps a set relative to the shipped manifest's timestamp, which
 * decides whether the downloader takes it, ignores it or refuses it. The failure tests spoil the
 * served reply after publishing, then check that the local copy is as it was before.
 */
using System.Globalization;
using System.Text;
using Drevik.Data;
using Drevik.Data.Download;
using Drevik.Testing;

namespace Drevik.Server.Tests.Content;

/// <summary>The downloader against a real content server: what it fetches, and what it never breaks.</summary>
public sealed class GameDataDownloadTests : IClassFixture<ContentServerFixture>, IDisposable
{
    /// <summary>
    /// One instance serves the whole class, so its request queue and fault tables also hold entries
    /// of other tests.
    /// </summary>
    private readonly ContentServerFixture m_server;
    private readonly RecordingLogger m_log = new();
    private readonly string m_work = Directory.CreateTempSubdirectory("drevik-download-").FullName;
    /// <summary>
    /// Eight random hex digits keep this test's published files, requests and faults apart from
    /// those of other tests on the shared server.
    /// </summary>
    private readonly string m_version = "1.0." + Guid.NewGuid().ToString("N")[..8];
    /// <summary>
    /// The base for published timestamps: one more is a newer set, the same is no news, one less is
    /// an older set.
    /// </summary>
    private readonly long m_shippedTimestamp =
        GameDataManifest.Load(File.ReadAllText(Path.Combine(ShippedContent.Folder, GameDataManifest.Filename))).Timestamp;

    public GameDataDownloadTests(ContentServerFixture server)
    {
        m_server = server;
    }

    private string Downloads => Path.Combine(m_work, "GameData");

    /// <summary>
    /// Removes the sources and downloads. The published sets lie under the server's root, which the
    /// fixture deletes at its own end.
    /// </summary>
    public void Dispose() => Directory.Delete(m_work, recursive: true);

    [Fact]
    public async Task NewerSet_IsFetchedAndVerified_UnchangedFilesComeFromTheShippedCopy()
    {
        GameDataManifest published = Publish(m_shippedTimestamp + 1, damage: 77);

        Assert.Equal(GameDataDownloader.Result.Updated, await Downloader().DownloadAsync());

        m_log.AssertNoProblems();
        // Null means that the files in the folder agree with the published manifest.
        Assert.Null(GameData.DownloadedCopyProblem(Downloads, published));
        Assert.Equal(published.Timestamp, ReadLocalManifest()!.Timestamp);
        Assert.Contains(",77,", File.ReadAllText(Path.Combine(Downloads, "Weapons.csv")));
        // Just two requests: the manifest, then the one table that changed, asked for by its hash.
        // The other tables match the shipped copy and must not be fetched.
        Assert.Equal([$"/content/{m_version}/manifest.json", $"/content/{m_version}/{published.Files["Weapons.csv"]}"],
            RequestsFor(m_version));
        // The folder used while downloading must not outlive a successful update.
        Assert.False(Directory.Exists(Path.Combine(Downloads, ".staging")));
    }

    [Fact]
    public async Task SetNoNewerThanTheShippedOne_ChangesNothing()
    {
        // The weapons differ from the shipped ones, but the timestamp does not; the timestamp
        // alone makes this set up to date.
        Publish(m_shippedTimestamp, damage: 77);

        Assert.Equal(GameDataDownloader.Result.UpToDate, await Downloader().DownloadAsync());

        m_log.AssertNoProblems();
        // GetFileSystemEntries throws if the folder is missing, so this expects the downloads
        // folder to exist and be empty.
        Assert.Empty(Directory.GetFileSystemEntries(Downloads));
        Assert.Single(RequestsFor(m_version));
    }

    [Fact]
    public async Task NewerSet_WhoseFilesAreAllHere_RewritesTheManifest_AndDropsStrayFiles()
    {
        Publish(m_shippedTimestamp + 1, damage: 77);
        await Downloader().DownloadAsync();
        File.WriteAllText(Path.Combine(Downloads, "stray.csv"), "left over");
        // The same damage gives the same bytes and hashes, so only the timestamp is new and no
        // table needs fetching.
        GameDataManifest restamped = Publish(m_shippedTimestamp + 2, damage: 77);
        int before = RequestsFor(m_version).Length;

        Assert.Equal(GameDataDownloader.Result.Updated, await Downloader().DownloadAsync());

        // The first download made two requests, manifest and weapons; the second adds only the
        // manifest, making three.
        Assert.Equal(before + 1, RequestsFor(m_version).Length);
        Assert.Equal(restamped.Timestamp, ReadLocalManifest()!.Timestamp);
        Assert.False(File.Exists(Path.Combine(Downloads, "stray.csv")));
    }

    public enum Fault
    {
        /// <summary>
        /// Sound gzip data, but its content does not have the hash that the manifest lists.
        /// </summary>
        CorruptedFile,
        /// <summary>
        /// Cut short by 12 bytes: the 8 byte gzip trailer and the 4 bytes before it. The hash check
        /// is expected to report it.
        /// </summary>
        TruncatedGzip,
        MissingFile,
        /// <summary>
        /// The server announces 4096 bytes, sends 100 and aborts.
        /// </summary>
        DroppedConnection,
    }

    [Theory]
    [InlineData(Fault.CorruptedFile, "Downloaded file content did not match the hash in manifest")]
    [InlineData(Fault.TruncatedGzip, "Downloaded file content did not match the hash in manifest")]
    [InlineData(Fault.MissingFile, "404")]
    [InlineData(Fault.DroppedConnection, "Downloading Weapons.csv from")]
    public async Task BrokenFile_LeavesTheLocalCopyAndItsManifestUntouched(Fault fault, string logged)
    {
        // A good set is downloaded first, so that there is a local copy which the broken one could
        // damage.
        Publish(m_shippedTimestamp + 1, damage: 77);
        await Downloader().DownloadAsync();
        Dictionary<string, byte[]> before = Snapshot();
        GameDataManifest next = Publish(m_shippedTimestamp + 2, damage: 88);
        // On disk a published table is named by its hash with .gz added, while the downloader asks
        // for it without that ending.
        string served = Path.Combine(m_server.Root, m_version, next.Files["Weapons.csv"] + ".gz");
        switch (fault)
        {
            case Fault.CorruptedFile:
                File.WriteAllBytes(served, GameDataDownloader.Compress(Encoding.UTF8.GetBytes("ID,Damage\n1,9999")));
                break;
            case Fault.TruncatedGzip:
                File.WriteAllBytes(served, File.ReadAllBytes(served)[..^12]);
                break;
            case Fault.MissingFile:
                File.Delete(served);
                break;
            case Fault.DroppedConnection:
                // The server compares the end of the request path; the version in the key limits
                // the fault to this test.
                m_server.DropPaths[$"/{m_version}/{next.Files["Weapons.csv"]}"] = true;
                break;
        }

        Assert.Equal(GameDataDownloader.Result.Failed, await Downloader().DownloadAsync());

        Assert.Contains(m_log.Problems, line => line.Message.Contains(logged));
        Assert.Equal(before, Snapshot());
        // Beyond being unchanged, the old files must still agree with the old manifest beside
        // them.
        Assert.Null(GameData.DownloadedCopyProblem(Downloads, ReadLocalManifest()!));
    }

    /// <summary>
    /// A row gets the test's own folder, so a name that would escape the downloads (were the check under test to
    /// let it through) lands there and nowhere else; <c>{work}</c> in the logged text stands for it.
    /// </summary>
    public static TheoryData<string, Func<GameDataManifest, string, byte[]>> BadManifests => new()
    {
        { "not a game data table: ../settings.json", (m, _) => Gzip(With(m, "../settings.json")) },
        { "not a game data table: {work}/Weapons.csv", (m, work) => Gzip(With(m, Path.Combine(work, "Weapons.csv"))) },
        { "not a game data table: credentials.bin", (m, _) => Gzip(With(m, "credentials.bin")) },
        { "it lists no files", (m, _) => Gzip(new GameDataManifest { Timestamp = m.Timestamp }.Save()) },
        { "it is not a manifest", (_, _) => Gzip("{ not json") },
        { "the reply is not gzip data", (m, _) => Encoding.UTF8.GetBytes(m.Save()) },
        { "is not a SHA-256", (m, _) => Gzip(WithHash(m, "../../etc/passwd")) },
        // Made to exhaust memory, to throw, or to outrank every shipped copy to come.
        { "Downloading manifest failed: it unpacks to more than", (_, _) => Bomb(64 << 20) },
        { "the hash of Weapons.csv is not a SHA-256", (m, _) => Gzip(m.Save().Replace($"\"{m.Files["Weapons.csv"]}\"", "null")) },
        { "Downloading manifest failed: its timestamp 9223372036854775807 lies in the future",
            (m, _) => Gzip(m.Save().Replace(m.Timestamp.ToString(CultureInfo.InvariantCulture), long.MaxValue.ToString(CultureInfo.InvariantCulture))) },
    };

    [Theory]
    [MemberData(nameof(BadManifests))]
    public async Task BadManifest_IsRefused_AndNothingIsWritten(string logged, Func<GameDataManifest, string, byte[]> reply)
    {
        GameDataManifest manifest = Publish(m_shippedTimestamp + 1, damage: 77);
        // A valid set is published first and only its manifest replaced, so the reply is the one
        // thing that can cause the refusal.
        File.WriteAllBytes(Path.Combine(m_server.Root, m_version, GameDataPublisher.CompressedManifestFilename), reply(manifest, m_work));

        Assert.Equal(GameDataDownloader.Result.Failed, await Downloader().DownloadAsync());

        // Single also demands that a bad manifest is logged once, with no follow-up problems.
        Assert.Contains(logged.Replace("{work}", m_work), Assert.Single(m_log.Problems).Message);
        Assert.Empty(Directory.GetFileSystemEntries(Downloads));
        // Where the escaping names would land: ../settings.json seen from the downloads folder,
        // and the absolute path to Weapons.csv, both inside the test's own folder.
        Assert.False(File.Exists(Path.Combine(m_work, "settings.json")));
        Assert.False(File.Exists(Path.Combine(m_work, "Weapons.csv")));
        // Only the manifest was requested, so the refusal came before any table was fetched.
        Assert.Single(RequestsFor(m_version));
    }

    [Fact]
    public async Task FileThatUnpacksToFarMoreThanItsShippedSize_IsAFailedDownload()
    {
        Publish(m_shippedTimestamp + 1, damage: 77);
        await Downloader().DownloadAsync();
        Dictionary<string, byte[]> before = Snapshot();
        GameDataManifest next = Publish(m_shippedTimestamp + 2, damage: 88);
        // 64 << 20 is 67,108,864 zero bytes, which pack into a small reply. The limit on the
        // unpacked size has to stop it, not the one on the reply's size.
        File.WriteAllBytes(Path.Combine(m_server.Root, m_version, next.Files["Weapons.csv"] + ".gz"), Bomb(64 << 20));

        Assert.Equal(GameDataDownloader.Result.Failed, await Downloader().DownloadAsync());

        Assert.Contains(m_log.Problems, line => line.Message.StartsWith("Downloaded Weapons.csv unpacks to more than"));
        Assert.Equal(before, Snapshot());
    }

    /// <summary>A body of 256 MB, sent as fast as it is read: reading stops at the limit, long before its end.</summary>
    /// <remarks>What the server managed to write says nothing: once the client has gone, writes are dropped unsent.</remarks>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task BodyFarLargerThanTheLimit_IsNotReadToItsEnd(bool manifest)
    {
        GameDataManifest published = Publish(m_shippedTimestamp + 1, damage: 77);
        // The limit is tried on both kinds of reply; in the table case a valid manifest has
        // already been accepted.
        string path = manifest ? GameDataManifest.Filename : published.Files["Weapons.csv"];
        // The server announces no length for these bytes, so the downloader can notice the excess
        // only while reading.
        m_server.EndlessPaths[$"/{m_version}/{path}"] = 256L << 20;

        Assert.Equal(GameDataDownloader.Result.Failed, await Downloader().DownloadAsync());

        Assert.Contains(m_log.Problems, line => line.Message.Contains("the reply is larger than"));
        // Directories count as entries too, so no staging folder may remain either.
        Assert.Empty(Directory.GetFileSystemEntries(Downloads));
    }

    [Fact]
    public async Task OlderSetOnTheServer_IsRefused()
    {
        // Nothing has been downloaded yet, so the set is measured against the shipped copy.
        Publish(m_shippedTimestamp - 1, damage: 77);

        Assert.Equal(GameDataDownloader.Result.Failed, await Downloader().DownloadAsync());
        Assert.Contains("older than ours", Assert.Single(m_log.Problems).Message);
    }

    [Fact]
    public async Task ServerWithoutTheVersion_OrUnreachable_FailsWithAWarning()
    {
        // Nothing was published under this test's version, so the server has no manifest to give.
        Assert.Equal(GameDataDownloader.Result.Failed, await Downloader().DownloadAsync());

        // Nothing is expected to listen on port 1, so the connection itself fails.
        var unreachable = new GameDataDownloader(m_server.Http, "http://127.0.0.1:1/content/1.0", Downloads,
            ShippedContent.Folder, new GameDataLog(m_log));
        Assert.Equal(GameDataDownloader.Result.Failed, await unreachable.DownloadAsync());

        // Both downloaders write to the same log, and both kinds of failure must be reported as a
        // failed manifest.
        Assert.Equal(2, m_log.Problems.Count(l => l.Message.StartsWith("Downloading manifest failed: ")));
    }

    /// <summary>
    /// Each call builds a new downloader, so a second download in a test knows of the first only
    /// through the files on disk.
    /// </summary>
    private GameDataDownloader Downloader() =>
        new(m_server.Http, m_server.BaseAddress(m_version), Downloads, ShippedContent.Folder, new GameDataLog(m_log));

    /// <summary>Publishes the shipped tables, the first weapon's damage changed, as this test's version.</summary>
    private GameDataManifest Publish(long timestamp, int damage)
    {
        // The timestamp in the name gives each set of a test its own source folder.
        string source = Path.Combine(m_work, "source-" + timestamp);
        Directory.CreateDirectory(source);
        foreach (string name in GameData.FileNames)
        {
            File.Copy(Path.Combine(ShippedContent.Folder, name), Path.Combine(source, name), overwrite: true);
        }

        string weapons = Path.Combine(source, "Weapons.csv");
        string[] lines = File.ReadAllLines(weapons);
        string[] first = lines[1].Split(',');
        first[8] = damage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lines[1] = string.Join(',', first);
        File.WriteAllText(weapons, string.Join('\n', lines));
        // Sets of one test go to the same version folder, so a later one takes the place of the
        // earlier manifest.
        return GameDataPublisher.Publish(source, Path.Combine(m_server.Root, m_version), timestamp);
    }

    /// <summary>
    /// The slashes on both sides match the version only as a whole path segment. The order is that
    /// in which the server received the requests.
    /// </summary>
    private string[] RequestsFor(string version) => [.. m_server.Requests.Where(r => r.Contains("/" + version + "/"))];

    /// <summary>
    /// Null if the text is not a manifest; a missing file throws instead and fails the test.
    /// </summary>
    private GameDataManifest? ReadLocalManifest() =>
        GameDataManifest.TryLoad(File.ReadAllText(Path.Combine(Downloads, GameDataManifest.Filename)));

    /// <summary>
    /// File contents by name, the manifest included, so that comparing two snapshots shows changed,
    /// added and removed files. Subfolders are not looked into.
    /// </summary>
    private Dictionary<string, byte[]> Snapshot() =>
        Directory.GetFiles(Downloads).ToDictionary(path => Path.GetFileName(path), File.ReadAllBytes);

    /// <summary>gzip data of <paramref name="size"/> zero bytes.</summary>
    private static byte[] Bomb(int size)
    {
        using var packed = new MemoryStream();
        // The gzip stream must be closed before the bytes are taken, because closing it writes the
        // last block and the trailer.
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.SmallestSize))
        {
            gzip.Write(new byte[size]);
        }

        return packed.ToArray();
    }

    private static byte[] Gzip(string text) => GameDataDownloader.Compress(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Adds an entry with a valid hash, so that only the name can be refused. The copy made by
    /// saving and loading keeps the caller's manifest unchanged.
    /// </summary>
    private static string With(GameDataManifest manifest, string name)
    {
        var copy = GameDataManifest.Load(manifest.Save());
        copy.Files[name] = manifest.Files["Weapons.csv"];
        return copy.Save();
    }

    /// <summary>
    /// The opposite case: a proper table name whose hash is replaced.
    /// </summary>
    private static string WithHash(GameDataManifest manifest, string hash)
    {
        var copy = GameDataManifest.Load(manifest.Save());
        copy.Files["Weapons.csv"] = hash;
        return copy.Save();
    }
}
