/*
 * Starts the standalone server on settings, key and database files that are broken in one way at a
 * time, and checks that it refuses with a single error line, or only warns where it can go on.
 * Prepare lays out the files for a named case in a temporary folder, then Program.Start runs on
 * the settings path and the recording logger holds what was said. The case names tie the BadFiles
 * table to the two switches in Prepare, so a name has to be spelled alike in each place.
 */
using Drevik.Server.Accounts;
using Drevik.Server.Store;
using Drevik.Testing;
using Microsoft.Data.Sqlite;

namespace Drevik.Server.Tests;

/// <summary>What the standalone server does with settings, key and database files gone wrong.</summary>
public sealed class BadFilesTests : IDisposable
{
    /// <summary>
    /// The inside of a JSON object without its braces, for the tests to wrap and extend. Port 0
    /// lets the system pick a free port, so that runs do not collide.
    /// </summary>
    private const string Loopback = """ "BindAddress": "127.0.0.1", "GamePort": 0, "HttpPort": 0 """;

    private readonly TempFolder m_folder = new();
    private readonly RecordingLogger m_logger = new();

    public void Dispose() => m_folder.Dispose();

    private string SettingsPath => m_folder.File(ServerSettings.FileName);

    private string KeyPath => m_folder.File("server.key");

    private string DatabasePath => m_folder.File("server.db");

    public static TheoryData<string, string> BadFiles => new()
    {
        // case, what the one error line says
        { "Http null", "Http is null" },
        { "DataFolder null", "DataFolder is null" },
        { "KeyFile null", "KeyFile is null" },
        { "DatabaseFile null", "DatabaseFile is null" },
        { "ContentFolder null", "Http.ContentFolder is null" },
        { "Message null", "Http.Message is null" },
        { "garbage database", "cannot be used: SQLite Error 26: 'file is not a database'" },
        { "truncated database", "database disk image is malformed" },
        { "page-damaged database", "server.db is damaged" },
        { "folder as database", "server.db is a folder" },
        { "database without accounts", "has no accounts table" },
        { "folder as key", "server.key is a folder" },
        { "key missing beside a database", "server.key is missing, but the database" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFile_StopsTheStartWithOneCleanLine(string what, string reason)
    {
        Prepare(what);

        GameServer? server = Program.Start(SettingsPath, m_logger);
        // A server that started against expectation is shut down before the assertions, or the
        // failing test would leave it running.
        server?.Dispose();

        Assert.Null(server);
        // Problems must hold exactly one line, so a second message about the same fault fails the
        // test too.
        RecordingLogger.LogLine line = Assert.Single(m_logger.Problems);
        Assert.Equal(RecordingLogger.Level.Error, line.Severity);
        Assert.True(line.Message.Contains(reason, StringComparison.Ordinal), line.Message);
    }

    [Fact]
    public void KeyMissingBesideADatabase_TheRefusalNamesTheNewKeyCommand_WhichMakesOneOnPurpose()
    {
        Prepare("key missing beside a database");
        Assert.Null(Program.Start(SettingsPath, m_logger));
        Assert.Contains(ServerKey.NewKeyCommand, Assert.Single(m_logger.Problems).Message);
        // The log is emptied between the stages because each Assert.Single looks at everything
        // recorded since the last Clear.
        m_logger.Clear();

        Assert.Equal(0, Program.NewKey(SettingsPath, m_logger));
        // The first call creates the key and returns 0; the second finds it and returns 2 instead
        // of replacing it. As one problem is recorded after both, the first call logged none.
        Assert.Equal(2, Program.NewKey(SettingsPath, m_logger));
        Assert.Contains("already exists", Assert.Single(m_logger.Problems).Message);
        m_logger.Clear();

        using GameServer server = Program.Start(SettingsPath, m_logger)!;
        Assert.Equal(server.PublicKey, File.ReadAllText(m_folder.File("server.pub")).Trim());
        m_logger.AssertNoProblems();
    }

    [Fact]
    public void KeyFileOthersCanRead_IsWarnedAbout_AndTheServerStarts()
    {
        // Windows has no Unix file modes and SetUnixFileMode throws there, so the test passes
        // without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        File.WriteAllText(SettingsPath, $$"""{ {{Loopback}} }""");
        ServerKey.Create(KeyPath);
        File.SetUnixFileMode(KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);

        using GameServer? server = Program.Start(SettingsPath, m_logger);

        Assert.NotNull(server);
        RecordingLogger.LogLine line = Assert.Single(m_logger.Problems);
        Assert.Equal(RecordingLogger.Level.Warning, line.Severity);
        Assert.Contains("server.key is open to others than its owner", line.Message);
    }

    private void Prepare(string what)
    {
        string settings = what switch
        {
            "Http null" => """ "Http": null """,
            "DataFolder null" => """ "DataFolder": null """,
            "KeyFile null" => """ "KeyFile": null """,
            "DatabaseFile null" => """ "DatabaseFile": null """,
            "ContentFolder null" => """ "Http": { "ContentFolder": null } """,
            "Message null" => """ "Http": { "Message": null } """,
            _ => "",
        };
        // With two dollar signs a single brace is literal and a double one interpolates. The comma
        // is written only if a fragment follows: "Http null" ends in "HttpPort": 0 , "Http": null,
        // while a database case adds nothing.
        File.WriteAllText(SettingsPath, $$"""{ {{Loopback}} {{(settings.Length > 0 ? "," : "")}} {{settings}} }""");
        // The other cases get a proper key, because a database without one is refused for the
        // missing key and the fault under test would not be reached.
        if (what != "folder as key" && what != "key missing beside a database")
        {
            ServerKey.Create(KeyPath);
        }

        switch (what)
        {
            case "garbage database":
                // A fixed pattern that starts with the byte 7, so it cannot pass for SQLite's
                // header, which starts with the letter S.
                File.WriteAllBytes(DatabasePath, [.. Enumerable.Range(0, 8192).Select(i => (byte)(i * 131 + 7))]);
                break;
            case "truncated database":
                WriteAccounts();
                // The header at the front survives, so the file still looks like a database but
                // lacks pages that it refers to.
                Truncate(DatabasePath, new FileInfo(DatabasePath).Length / 2);
                break;
            case "page-damaged database":
                WriteAccounts();
                // Offset 8192 is the start of the third page at 4096 bytes a page; the header and
                // the first two pages stay whole.
                Damage(DatabasePath, 2 * 4096);
                break;
            case "folder as database":
                Directory.CreateDirectory(DatabasePath);
                break;
            case "database without accounts":
                WriteAccounts();
                // The file remains a valid database, so only a check for the table itself can
                // catch this.
                Execute("DROP TABLE accounts;");
                break;
            case "folder as key":
                Directory.CreateDirectory(KeyPath);
                break;
            case "key missing beside a database":
                WriteAccounts();
                break;
        }
    }

    /// <summary>A database of many accounts, its log copied into the file, as a server leaves it.</summary>
    private void WriteAccounts()
    {
        using ServerDatabase database = ServerDatabase.Open(DatabasePath);
        var accounts = new AccountStore(database);
        // The keys alone take 200 * 65 = 13000 bytes, more than three pages of 4096, so there is a
        // third page to damage and a real half to cut off. The index stays below 256, which keeps
        // the keys distinct.
        for (int i = 0; i < 200; i++)
        {
            accounts.Create([4, (byte)i, .. new byte[63]]);
        }

        // Without the checkpoint, accounts could still sit in the log beside the file, where
        // cutting or overwriting the file would not touch them.
        lock (database)
        {
            database.Checkpoint();
        }
    }

    private void Execute(string sql)
    {
        // Pooled connections keep the file open after Dispose; without pooling it is free for the
        // server and for deleting the folder.
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void Truncate(string path, long length)
    {
        using var file = new FileStream(path, FileMode.Open);
        file.SetLength(length);
    }

    private static void Damage(string path, long offset)
    {
        using var file = new FileStream(path, FileMode.Open);
        file.Position = offset;
        // Overwrites 512 bytes in place, so the file keeps its length and only its content is
        // wrong.
        file.Write([.. Enumerable.Repeat((byte)0xA5, 512)]);
    }
}
