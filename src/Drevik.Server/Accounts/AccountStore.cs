using System.Data.Common;
using System.Security.Cryptography;
using Drevik.Server.Match;
using Drevik.Server.Store;

namespace Drevik.Server.Accounts;

/// <summary>
/// Accounts in the server database, or the cluster's: created from a client's public key, found by identifier,
/// with the number of matches each has played.
/// </summary>
public sealed class AccountStore(IStoreDatabase database) : IMatchHistory
{
    /// <summary>Length of a fresh account identifier, in bytes.</summary>
    public const int AccountIDSize = 16;

    private readonly IStoreDatabase m_database = database;

    /// <summary>Stores a new account for <paramref name="publicKey"/> under a fresh random identifier.</summary>
    /// <remarks>The caller has checked the key in full: logins verify with it as a stored key.</remarks>
    public Account Create(byte[] publicKey) => m_database.Use(connection =>
    {
        while (true)
        {
            byte[] accountID = RandomNumberGenerator.GetBytes(AccountIDSize);
            using DbCommand command = StoreCommand.Create(connection,
                "INSERT INTO accounts (account_id, public_key, created_at) VALUES (@account, @key, @created);",
                ("@account", accountID), ("@key", publicKey), ("@created", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            try
            {
                return new Account(checked((int)m_database.Insert(command, "user_id")), accountID, publicKey);
            }
            catch (DbException e) when (m_database.IsDuplicateKey(e))
            {
                // A fresh random identifier that is already taken: draw again.
            }
        }
    });

    /// <summary>The account with identifier <paramref name="accountID"/>, or null.</summary>
    public Account? Find(byte[] accountID) => m_database.Use(connection =>
    {
        using DbCommand command = StoreCommand.Create(connection, "SELECT user_id, public_key FROM accounts WHERE account_id = @account;",
            ("@account", accountID));
        using DbDataReader reader = command.ExecuteReader();
        return reader.Read() ? new Account(reader.GetInt32(0), accountID, (byte[])reader.GetValue(1)) : null;
    });

    public int Count() => m_database.Use(connection =>
    {
        using DbCommand command = StoreCommand.Create(connection, "SELECT COUNT(*) FROM accounts;");
        return Convert.ToInt32(command.ExecuteScalar());
    });

    /// <summary>Matches the account has played to the end; 0 for an account that does not exist (a bot).</summary>
    public int MatchesPlayed(int userID) => m_database.Use(connection =>
    {
        using DbCommand command = StoreCommand.Create(connection, "SELECT matches_played FROM accounts WHERE user_id = @user;", ("@user", userID));
        return Convert.ToInt32(command.ExecuteScalar() ?? 0);
    });

    public void Played(IEnumerable<int> userIDs) => m_database.Use(connection =>
    {
        using DbTransaction transaction = connection.BeginTransaction();
        using DbCommand command = StoreCommand.Create(connection,
            "UPDATE accounts SET matches_played = matches_played + 1 WHERE user_id = @user;", ("@user", 0));
        command.Transaction = transaction;
        foreach (int userID in userIDs)
        {
            command.Parameters[0].Value = userID;
            command.ExecuteNonQuery();
        }

        transaction.Commit();
        return 0;
    });
}
