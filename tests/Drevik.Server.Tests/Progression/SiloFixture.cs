/*
 * Holds one temporary folder and, over it, a database, a leaderboard service and a silo that open
 * and close as a set. The constructor is private, so tests come in through StartAsync, which
 * awaits the opening. RestartAsync replaces the whole set while the folder, and with it the
 * database file, stays. References a test took from the properties before a restart belong to the
 * closed set and must be fetched again.
 */
using Drevik.Server.Progression;
using Drevik.Server.Progression.Leaderboards;
using Drevik.Server.Store;
using Drevik.Testing;

namespace Drevik.Server.Tests.Progression;

/// <summary>A silo over a real database in a temporary folder, restartable over the same file.</summary>
public sealed class SiloFixture : IAsyncDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly bool m_debug;
    private ServerDatabase? m_database;

    private SiloFixture(bool debug) => m_debug = debug;

    public ProgressionSilo Silo { get; private set; } = null!;

    public ServerDatabase Database => m_database!;

    public LeaderboardService Leaderboards { get; private set; } = null!;

    public string DatabasePath => m_folder.File("server.db");

    public static async Task<SiloFixture> StartAsync(bool debug = false)
    {
        ShippedData.Ensure();
        var fixture = new SiloFixture(debug);
        await fixture.OpenAsync();
        return fixture;
    }

    public IAccountGrain Account(int userID) => Silo.Account(userID);

    /// <summary>Stops the silo and closes the database, then opens both again: what a server restart does.</summary>
    public async Task RestartAsync()
    {
        await CloseAsync();
        await OpenAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await CloseAsync();
        // Comes after the close, since the database file lies in this folder.
        m_folder.Dispose();
    }

    private async Task OpenAsync()
    {
        m_database = ServerDatabase.Open(DatabasePath);
        Leaderboards = new LeaderboardService(new LeaderboardStore(m_database), Drevik.Data.GameData.Leaderboards, m_debug, new RecordingLogger());
        // Last, because the silo is built on both the open database and the leaderboard service.
        Silo = await ProgressionSilo.StartAsync(m_database, ProgressionOptions.FromTables(Leaderboards) with { Debug = m_debug });
    }

    private async Task CloseAsync()
    {
        if (m_database is null)
        {
            return;
        }

        await Silo.DisposeAsync();
        m_database.Dispose();
        // Null marks the set as closed, so a later close returns early instead of disposing the
        // same silo again.
        m_database = null;
    }
}
