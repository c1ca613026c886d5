/*
 * Runs the account store against SQLite and PostgreSQL with the same assertions, and checks how
 * SQLite's write-ahead log is kept small. xunit builds the class anew for each case, so each has
 * its own folder and server.db, while the PostgreSQL server is shared by the class. The theories
 * get their databases through Opener, which records what it opened for Dispose to close; the log
 * tests use the database opened in the constructor.
 */
using Drevik.Server.Accounts;
using Drevik.Server.Store;
using Drevik.Testing;
using Microsoft.Data.Sqlite;

namespace Drevik.Server.Tests.Accounts;

/// <summary>The accounts in the server's SQLite file and in the cluster's PostgreSQL alike; the log's upkeep in SQLite.</summary>
public sealed class AccountStoreTests : IClassFixture<PostgresServer>, IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly ServerDatabase m_database;
    private readonly AccountStore m_accounts;
    private readonly PostgresServer m_postgres;
    private readonly List<IDisposable> m_opened = [];

    public AccountStoreTests(PostgresServer postgres)
    {
        m_postgres = postgres;
        m_database = ServerDatabase.Open(m_folder.File("server.db"));
        m_accounts = new AccountStore(m_database);
    }

    public static TheoryData<string> Databases => ["sqlite", "postgres"];

    public void Dispose()
    {
        // The databases are closed before the folder is disposed, since their files lie in it.
        foreach (IDisposable opened in Enumerable.Reverse(m_opened))
        {
            opened.Dispose();
        }

        m_database.Dispose();
        m_folder.Dispose();
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public void Created_IsFoundByItsIdentifier_WithAStableUserID(string database)
    {
        var accounts = new AccountStore(Opener(database)());
        Account first = accounts.Create([4, 1, 1]);
        Account second = accounts.Create([4, 2, 2]);

        Assert.Equal(AccountStore.AccountIDSize, first.AccountID.Length);
        Assert.NotEqual(first.AccountID, second.AccountID);
        Assert.NotEqual(first.UserID, second.UserID);
        Account? found = accounts.Find(first.AccountID);
        Assert.NotNull(found);
        Assert.Equal(first.UserID, found.UserID);
        Assert.Equal(new byte[] { 4, 1, 1 }, found.PublicKey);
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public void Reopened_FindsTheSameAccountUnderTheSameUserID(string database)
    {
        Func<IStoreDatabase> open = Opener(database);
        // This first connection stays open until Dispose, so the second store reads the account
        // through a connection of its own and not from anything the first one holds in memory.
        Account created = new AccountStore(open()).Create([4, 9]);

        Account? found = new AccountStore(open()).Find(created.AccountID);

        Assert.Equal(created.UserID, found?.UserID);
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public void MatchesPlayed_CountEachAccountApart_AndSurviveAReopen(string database)
    {
        Func<IStoreDatabase> open = Opener(database);
        var accounts = new AccountStore(open());
        Account newcomer = accounts.Create([4, 1]);
        Account regular = accounts.Create([4, 2]);
        accounts.Played([newcomer.UserID, regular.UserID]);
        // The regular player is in both lists and the newcomer in the first alone, hence 2 and 1.
        // No account has the number -3: it must neither spoil the count of the one beside it nor
        // gain a count itself.
        accounts.Played([regular.UserID, -3]);

        var store = new AccountStore(open());

        Assert.Equal((1, 2, 0), (store.MatchesPlayed(newcomer.UserID), store.MatchesPlayed(regular.UserID), store.MatchesPlayed(-3)));
    }

    [Fact]
    public void ManyCreated_TheWriteAheadLogIsCheckpointedAsItGrows()
    {
        // A small automatic checkpoint, so a few dozen accounts show whether it fires at all.
        const int checkpointPages = 8;
        // SQLite keeps this setting per connection, so it has to be set on the very connection
        // that m_accounts writes through.
        using (SqliteCommand command = m_database.Connection.CreateCommand())
        {
            command.CommandText = $"PRAGMA wal_autocheckpoint = {checkpointPages};";
            command.ExecuteNonQuery();
        }

        for (int i = 0; i < 60; i++)
        {
            m_accounts.Create([4, (byte)i]);
        }

        // Each account writes a few pages; once checkpointed the log is written again from its start.
        long pageSize = 4096;
        // The upper bound is 4 * 8 * 4096 = 131072 bytes, room for some overshoot past the eight
        // pages. The lower bound of 1 shows that the accounts did go through the log.
        Assert.InRange(new FileInfo(m_folder.File("server.db-wal")).Length, 1, 4 * checkpointPages * pageSize);
        Assert.Equal(60, m_accounts.Count());
    }

    [Fact]
    public void Checkpoint_EmptiesTheWriteAheadLog_AndKeepsTheAccounts()
    {
        Account created = m_accounts.Create([4, 7]);
        Assert.True(new FileInfo(m_folder.File("server.db-wal")).Length > 0);

        lock (m_database)
        {
            m_database.Checkpoint();
        }

        // A length of zero means the log was truncated, and not merely copied into the database
        // and left at its size.
        Assert.Equal(0, new FileInfo(m_folder.File("server.db-wal")).Length);
        Assert.Equal(created.UserID, m_accounts.Find(created.AccountID)?.UserID);
    }

    public static TheoryData<string, byte[]> UnknownIdentifiers => new()
    {
        { "sqlite", [] },
        { "sqlite", [0] },
        { "sqlite", "' OR 1=1"u8.ToArray() },
        { "postgres", [] },
        { "postgres", "' OR 1=1"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(UnknownIdentifiers))]
    public void UnknownIdentifier_FindsNothing(string database, byte[] accountID)
    {
        var accounts = new AccountStore(Opener(database)());
        // With an account in the table, an identifier that got into the SQL as text and matched
        // every row would find something and fail the test.
        accounts.Create([4]);

        Assert.Null(accounts.Find(accountID));
    }

    /// <summary>Opens the test's own database of that kind anew at each call, as a restarted server does.</summary>
    private Func<IStoreDatabase> Opener(string database)
    {
        // Chosen once, outside the returned function, so that repeated calls open the same
        // database; creating it inside would give each reopen an empty one. The name shared.db
        // keeps it apart from the constructor's server.db.
        string connection = database == "sqlite" ? m_folder.File("shared.db") : m_postgres.CreateDatabase();
        return () =>
        {
            IDisposable opened = database == "sqlite" ? ServerDatabase.Open(connection) : PostgresDatabase.Open(connection);
            m_opened.Add(opened);
            return (IStoreDatabase)opened;
        };
    }
}
