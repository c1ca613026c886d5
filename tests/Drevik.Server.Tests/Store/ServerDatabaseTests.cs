/*
 * Opens real SQLite files to check what ServerDatabase.Open does with a missing, an existing and a
 * too new database. The schema version is kept in SQLite's user_version, which the last test sets
 * by hand. Scalar runs the raw SQL for both setup and checks.
 */
using Drevik.Server.Store;
using Drevik.Testing;
using Microsoft.Data.Sqlite;

namespace Drevik.Server.Tests.Store;

public sealed class ServerDatabaseTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    private string DatabasePath => m_folder.File("server.db");

    [Fact]
    public void Fresh_IsCreatedAtTheLatestSchemaInWalMode()
    {
        using ServerDatabase database = ServerDatabase.Open(DatabasePath);

        Assert.Equal(Migrations.Latest, database.SchemaVersion);
        Assert.Equal("wal", Scalar(database.Connection, "PRAGMA journal_mode;"));
        Assert.Equal(1L, Scalar(database.Connection, "SELECT COUNT(*) FROM sqlite_master WHERE name = 'accounts';"));
    }

    [Fact]
    public void Reopened_KeepsItsDataAndTakesNoStepTwice()
    {
        // The block closes the first database before the file is opened again. The row inserted
        // here would be lost if reopening built the table anew.
        using (ServerDatabase database = ServerDatabase.Open(DatabasePath))
        {
            Scalar(database.Connection, "INSERT INTO accounts (account_id, public_key, created_at) VALUES (x'01', x'02', 0);");
        }

        using ServerDatabase reopened = ServerDatabase.Open(DatabasePath);

        Assert.Equal(Migrations.Latest, reopened.SchemaVersion);
        Assert.Equal(1L, Scalar(reopened.Connection, "SELECT COUNT(*) FROM accounts;"));
    }

    [Fact]
    public void WrittenByANewerServer_IsRefused()
    {
        // Pooling is off so that disposing really closes the file before ServerDatabase opens it.
        using (var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            connection.Open();
            // One above the latest known version, the smallest value that must be refused.
            Scalar(connection, $"PRAGMA user_version = {Migrations.Latest + 1};");
        }

        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => ServerDatabase.Open(DatabasePath));
        Assert.Contains("newer than this server knows", e.Message);
    }

    /// <summary>
    /// Also serves statements that return no rows, such as INSERT, where the result is null. SQLite
    /// integers come back as long, hence the 1L in the checks.
    /// </summary>
    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
