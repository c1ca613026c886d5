using System.Security.Cryptography;
using Drevik.Server.Match;
using Drevik.Server.Store;
using Microsoft.Data.Sqlite;

namespace Drevik.Server.Accounts;

/// <summary>
/// Accounts in the server database: created from a client's public key, found by identifier, with the number of
/// matches each has played.
/// </summary>
public sealed class AccountStore(ServerDatabase database) : IMatchHistory
{
    /// <summary>Length of a fresh account identifier, in bytes.</summary>
    public const int AccountIDSize = 16;

    // A unique-constraint failure: a fresh random identifier that is already taken.
    private const int SqliteConstraint = 19;

    private readonly ServerDatabase m_database = database;

    /// <summary>Stores a new account for <paramref name="publicKey"/> under a fresh random identifier.</summary>
    /// <remarks>The caller has checked the key in full: logins verify with it as a stored key.</remarks>
    public Account Create(byte[] publicKey)
    {
        lock (m_database)
        {
            while (true)
            {
                byte[] accountID = RandomNumberGenerator.GetBytes(AccountIDSize);
                using SqliteCommand command = m_database.Connection.CreateCommand();
                command.CommandText =
                    "INSERT INTO accounts (account_id, public_key, created_at) VALUES ($account, $key, $created);";
                command.Parameters.AddWithValue("$account", accountID);
                command.Parameters.AddWithValue("$key", publicKey);
                command.Parameters.AddWithValue("$created", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                try
                {
                    // Run to its end, not reset halfway as a scalar read of RETURNING does: SQLite's automatic
                    // checkpoint only fires when a writing statement finishes, and without it the log grows forever.
                    command.ExecuteNonQuery();
                    command.CommandText = "SELECT last_insert_rowid();";
                    command.Parameters.Clear();
                    int userID = Convert.ToInt32(command.ExecuteScalar());
                    return new Account(userID, accountID, publicKey);
                }
                catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
                {
                }
            }
        }
    }

    /// <summary>The account with identifier <paramref name="accountID"/>, or null.</summary>
    public Account? Find(byte[] accountID)
    {
        lock (m_database)
        {
            using SqliteCommand command = m_database.Connection.CreateCommand();
            command.CommandText = "SELECT user_id, public_key FROM accounts WHERE account_id = $account;";
            command.Parameters.AddWithValue("$account", accountID);
            using SqliteDataReader reader = command.ExecuteReader();
            if (!reader.Read())
            {
                return null;
            }

            return new Account(reader.GetInt32(0), accountID, (byte[])reader.GetValue(1));
        }
    }

    public int Count()
    {
        lock (m_database)
        {
            using SqliteCommand command = m_database.Connection.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM accounts;";
            return Convert.ToInt32(command.ExecuteScalar());
        }
    }

    /// <summary>Matches the account has played to the end; 0 for an account that does not exist (a bot).</summary>
    public int MatchesPlayed(int userID)
    {
        lock (m_database)
        {
            using SqliteCommand command = m_database.Connection.CreateCommand();
            command.CommandText = "SELECT matches_played FROM accounts WHERE user_id = $user;";
            command.Parameters.AddWithValue("$user", userID);
            return Convert.ToInt32(command.ExecuteScalar() ?? 0);
        }
    }

    public void Played(IEnumerable<int> userIDs)
    {
        lock (m_database)
        {
            using SqliteTransaction transaction = m_database.Connection.BeginTransaction();
            using SqliteCommand command = m_database.Connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "UPDATE accounts SET matches_played = matches_played + 1 WHERE user_id = $user;";
            SqliteParameter user = command.Parameters.Add("$user", SqliteType.Integer);
            foreach (int userID in userIDs)
            {
                user.Value = userID;
                command.ExecuteNonQuery();
            }

            transaction.Commit();
        }
    }
}
