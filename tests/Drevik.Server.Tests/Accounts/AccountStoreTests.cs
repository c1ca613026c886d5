using Drevik.Server.Accounts;
using Drevik.Server.Store;
using Drevik.Testing;
using Microsoft.Data.Sqlite;

namespace Drevik.Server.Tests.Accounts;

public sealed class AccountStoreTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly ServerDatabase m_database;
    private readonly AccountStore m_accounts;

    public AccountStoreTests()
    {
        m_database = ServerDatabase.Open(m_folder.File("server.db"));
        m_accounts = new AccountStore(m_database);
    }

    public void Dispose()
    {
        m_database.Dispose();
        m_folder.Dispose();
    }

    [Fact]
    public void Created_IsFoundByItsIdentifier_WithAStableUserID()
    {
        Account first = m_accounts.Create([4, 1, 1]);
        Account second = m_accounts.Create([4, 2, 2]);

        Assert.Equal(AccountStore.AccountIDSize, first.AccountID.Length);
        Assert.NotEqual(first.AccountID, second.AccountID);
        Assert.NotEqual(first.UserID, second.UserID);
        Account? found = m_accounts.Find(first.AccountID);
        Assert.NotNull(found);
        Assert.Equal(first.UserID, found.UserID);
        Assert.Equal(new byte[] { 4, 1, 1 }, found.PublicKey);
    }

    [Fact]
    public void Reopened_FindsTheSameAccountUnderTheSameUserID()
    {
        Account created = m_accounts.Create([4, 9]);
        m_database.Dispose();

        using ServerDatabase reopened = ServerDatabase.Open(m_folder.File("server.db"));
        Account? found = new AccountStore(reopened).Find(created.AccountID);

        Assert.Equal(created.UserID, found?.UserID);
    }

    [Fact]
    public void MatchesPlayed_CountEachAccountApart_AndSurviveAReopen()
    {
        Account newcomer = m_accounts.Create([4, 1]);
        Account regular = m_accounts.Create([4, 2]);
        m_accounts.Played([newcomer.UserID, regular.UserID]);
        m_accounts.Played([regular.UserID, -3]);
        m_database.Dispose();

        using ServerDatabase reopened = ServerDatabase.Open(m_folder.File("server.db"));
        var store = new AccountStore(reopened);

        Assert.Equal((1, 2, 0), (store.MatchesPlayed(newcomer.UserID), store.MatchesPlayed(regular.UserID), store.MatchesPlayed(-3)));
    }

    [Fact]
    public void ManyCreated_TheWriteAheadLogIsCheckpointedAsItGrows()
    {
        // A small automatic checkpoint, so a few dozen accounts show whether it fires at all.
        const int checkpointPages = 8;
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

        Assert.Equal(0, new FileInfo(m_folder.File("server.db-wal")).Length);
        Assert.Equal(created.UserID, m_accounts.Find(created.AccountID)?.UserID);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0 })]
    [InlineData(new byte[] { (byte)'\'', (byte)' ', (byte)'O', (byte)'R', (byte)' ', (byte)'1', (byte)'=', (byte)'1' })]
    public void UnknownIdentifier_FindsNothing(byte[] accountID)
    {
        m_accounts.Create([4]);

        Assert.Null(m_accounts.Find(accountID));
    }
}
