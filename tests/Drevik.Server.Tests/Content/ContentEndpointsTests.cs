/*
 * Exercises the game data content routes of a real loopback server: which paths resolve, how
 * replies are labelled, what the stamp and publish commands write, and whether a downloaded set
 * wins at the next load. The tests share one server and its root folder, and each publishes under
 * a version folder of its own choice (1.0.0, 2.0.0 or 3.0.0) before requesting it. The last test
 * also changes the static GameData settings, so the class belongs to the collection that runs
 * without parallel tests.
 */
using System.Net;
using Drevik.Data;
using Drevik.Data.Download;
using Drevik.Data.Texts;
using Drevik.Server.Content;
using Drevik.Testing;

namespace Drevik.Server.Tests.Content;

[Collection(GameDataReloadCollection.Name)]
public sealed class ContentEndpointsTests(ContentServerFixture server) : IClassFixture<ContentServerFixture>
{
    /// <summary>
    /// The first row is the control: it proves that the set is published, so the 404s of the other
    /// rows come from their paths. Written as %2F, a slash stays inside its path segment, so the
    /// client does not resolve the dots before sending.
    /// </summary>
    [Theory]
    [InlineData("/content/1.0.0/manifest.json", HttpStatusCode.OK)]
    [InlineData("/content/9.9.9/manifest.json", HttpStatusCode.NotFound)]
    [InlineData("/content/..%2F1.0.0/manifest.json", HttpStatusCode.NotFound)]
    [InlineData("/content/1.0.0/..%2F..%2Fsecret", HttpStatusCode.NotFound)]
    [InlineData("/content/1.0.0/ABCDEF", HttpStatusCode.NotFound)]
    public async Task Requests_OutsideThePublishedSets_AreNotFound(string path, HttpStatusCode status)
    {
        Published();
        File.WriteAllText(Path.Combine(server.Root, "secret"), "never served");

        using HttpResponseMessage response = await server.Http.GetAsync(server.Address + path);

        Assert.Equal(status, response.StatusCode);
    }

    [Fact]
    public async Task PublishedFiles_AreServedAsGzip_ByTheirHash()
    {
        GameDataManifest manifest = Published();
        // The manifest maps each table name to the hash of its content, and the request names the
        // hash instead of the table.
        string hash = manifest.Files["Weapons.csv"];

        using HttpResponseMessage file = await server.Http.GetAsync(server.BaseAddress("1.0.0") + "/" + hash);
        using HttpResponseMessage index = await server.Http.GetAsync(server.BaseAddress("1.0.0") + "/manifest.json");

        Assert.Equal("application/gzip", file.Content.Headers.ContentType!.MediaType);
        // A table's address contains its hash, so shared caches may keep the reply. The manifest
        // keeps its address when a set is published again, so a cache has to ask the server before
        // reusing it.
        Assert.True(file.Headers.CacheControl!.Public);
        Assert.True(index.Headers.CacheControl!.NoCache);
        // The hash covers the unpacked table, so the gzip body is decompressed before the check.
        Assert.True(GameDataDownloader.CheckHash(GameDataDownloader.Decompress(await file.Content.ReadAsByteArrayAsync()), hash));
        var served = GameDataManifest.Load(System.Text.Encoding.UTF8.GetString(
            GameDataDownloader.Decompress(await index.Content.ReadAsByteArrayAsync())));
        Assert.Equal(manifest.Timestamp, served.Timestamp);
    }

    [Fact]
    public async Task PublishCommand_PublishesForAVersion_StampCommand_WritesTheManifest()
    {
        string work = Directory.CreateTempSubdirectory("drevik-command-").FullName;
        try
        {
            // Work on a copy, because stamp writes manifest.json into the folder it is given.
            foreach (string name in GameData.FileNames)
            {
                File.Copy(Path.Combine(ShippedContent.Folder, name), Path.Combine(work, name));
            }

            var output = new StringWriter();
            int stamped = ContentCommand.Create(output).Parse(["stamp", work, "--timestamp", "5"]).Invoke();
            // Publishing takes its own timestamp 7 and leaves the 5 in the source folder's
            // manifest alone, which the assert on that file relies on.
            int published = ContentCommand.Create(output)
                .Parse(["publish", work, server.Root, "--version", "2.0.0", "--timestamp", "7"]).Invoke();
            // As a folder name, ".." would lead out of the server root, so the command returns 1
            // and prints the reason.
            int refused = ContentCommand.Create(output).Parse(["publish", work, server.Root, "--version", ".."]).Invoke();

            Assert.Equal((0, 0, 1), (stamped, published, refused));
            Assert.Equal(5, GameDataManifest.Load(File.ReadAllText(Path.Combine(work, "manifest.json"))).Timestamp);
            Assert.Contains("Not a version name: ..", output.ToString());
            using HttpResponseMessage response = await server.Http.GetAsync(server.BaseAddress("2.0.0") + "/manifest.json");
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>A client that downloads a newer set from the server plays with it at its next start.</summary>
    [Fact]
    public async Task DownloadedSet_IsWhatTheNextLoadUses()
    {
        string work = Directory.CreateTempSubdirectory("drevik-client-").FullName;
        try
        {
            string source = Path.Combine(work, "source");
            Directory.CreateDirectory(source);
            foreach (string name in GameData.FileNames)
            {
                File.Copy(Path.Combine(ShippedContent.Folder, name), Path.Combine(source, name));
            }

            // The leading newline starts a new row even if the table does not end in one. The
            // added key later shows which copy was loaded.
            File.AppendAllText(Path.Combine(source, "Localization.csv"), "\nNEWS_FLASH,Fresh from the server,Frisch vom Server");
            long shipped = GameDataManifest.Load(File.ReadAllText(Path.Combine(ShippedContent.Folder, "manifest.json"))).Timestamp;
            // One above the shipped timestamp, since the downloader only takes a set that is newer
            // than the shipped one.
            GameDataPublisher.Publish(source, Path.Combine(server.Root, "3.0.0"), shipped + 1);
            var log = new RecordingLogger();
            string downloads = Path.Combine(work, "GameData");

            var downloader = new GameDataDownloader(server.Http, server.BaseAddress("3.0.0"), downloads, ShippedContent.Folder, new GameDataLog(log));
            Assert.Equal(GameDataDownloader.Result.Updated, await downloader.DownloadAsync());
            // Logger, folder and language are static state that has to be in place before Load
            // reads the tables.
            GameData.Logger = new GameDataLog(log);
            GameData.DownloadFolder = downloads;
            Localization.Configure(new MemoryPreferenceStore(), "en");
            GameData.Load();

            log.AssertNoProblems();
            Assert.True(GameData.UsesDownloadedCopy);
            Assert.Equal("Fresh from the server", Localization.Get("NEWS_FLASH"));
        }
        finally
        {
            // The static setting would outlive this test and point later loads at a deleted
            // folder.
            GameData.DownloadFolder = null;
            Directory.Delete(work, recursive: true);
        }
    }

    private GameDataManifest Published() =>
        GameDataPublisher.Publish(ShippedContent.Folder, Path.Combine(server.Root, "1.0.0"), 1);
}
