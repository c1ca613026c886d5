/*
 * Tests the account store against a real database file in a temporary folder. The constructor
 * opens the database and puts a store on it, and xUnit builds a new instance for each test, so no
 * accounts carry over. The tests create accounts and look them up by identifier, once through a
 * second database opened on the same file.
 */
using Drevik.Server.Accounts;
using Drevik.Server.Store;
using Drevik.Testing;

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
        // The database goes first because its file lies in the folder.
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
        // Closing first means the lookup reads what reached the file. Dispose runs again after the
        // test, so the database must accept a second call.
        m_database.Dispose();

        using ServerDatabase reopened = ServerDatabase.Open(m_folder.File("server.db"));
        Account? found = new AccountStore(reopened).Find(created.AccountID);

        Assert.Equal(created.UserID, found?.UserID);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0 })]
    [InlineData(new byte[] { (byte)'\'', (byte)' ', (byte)'O', (byte)'R', (byte)' ', (byte)'1', (byte)'=', (byte)'1' })]
    public void UnknownIdentifier_FindsNothing(byte[] accountID)
    {
        // With one account stored, a null result comes from the identifier not matching and not
        // from an empty table.
        m_accounts.Create([4]);

        Assert.Null(m_accounts.Find(accountID));
    }
}
