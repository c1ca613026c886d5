using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Drevik.Server.Store;

/// <summary>
/// The server's SQLite database: one connection in write-ahead-log mode, its schema brought up to date by
/// <see cref="Migrations"/> when it opens.
/// </summary>
/// <remarks>Callers serialise their use of <see cref="Connection"/> by locking this object, as <see cref="Use"/> does.</remarks>
public sealed class ServerDatabase : IStoreDatabase, IDisposable
{
    // SQLITE_CONSTRAINT: in the stores' statements only a key can be violated.
    private const int SqliteConstraint = 19;

    private ServerDatabase(SqliteConnection connection) => Connection = connection;

    internal SqliteConnection Connection { get; }

    /// <summary>The schema version the database is at: the number of migrations applied.</summary>
    public int SchemaVersion => Migrations.Version(Connection);

    /// <summary>Opens (creating when missing) the database at <paramref name="path"/>, checks and migrates it.</summary>
    /// <exception cref="InvalidOperationException">The database was written by a newer server.</exception>
    /// <exception cref="InvalidDataException">
    /// The file is no database, is damaged, lacks a table its schema version promises, or is a folder.
    /// </exception>
    public static ServerDatabase Open(string path)
    {
        if (Directory.Exists(path))
        {
            throw new InvalidDataException($"Database {path} is a folder");
        }

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ConnectionString);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode = WAL;");
            Execute(connection, "PRAGMA synchronous = FULL;");
            Execute(connection, "PRAGMA foreign_keys = ON;");
            Execute(connection, "PRAGMA busy_timeout = 5000;");
            CheckIntact(connection, path);
            Migrations.Apply(connection);
            Migrations.CheckTables(connection, path);
            return new ServerDatabase(connection);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new InvalidDataException($"Database {path} cannot be used: {e.Message}", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public T Use<T>(Func<DbConnection, T> work)
    {
        lock (this)
        {
            return work(Connection);
        }
    }

    public bool IsDuplicateKey(DbException error) => error is SqliteException { SqliteErrorCode: SqliteConstraint };

    public long Insert(DbCommand insert, string idColumn)
    {
        // Run to its end, not reset halfway as a scalar read of RETURNING does: SQLite's automatic checkpoint
        // only fires when a writing statement finishes, and without it the log grows forever.
        insert.ExecuteNonQuery();
        using DbCommand rowID = insert.Connection!.CreateCommand();
        rowID.Transaction = insert.Transaction;
        rowID.CommandText = "SELECT last_insert_rowid();";
        return Convert.ToInt64(rowID.ExecuteScalar());
    }

    /// <summary>Copies the write-ahead log into the database file and empties the log.</summary>
    /// <remarks>
    /// SQLite checkpoints by itself as the log grows, but only while no reader holds an old snapshot; this
    /// catches up whatever that left. The caller locks this object, as for every use of the connection.
    /// </remarks>
    public void Checkpoint() => Execute(Connection, "PRAGMA wal_checkpoint(TRUNCATE);");

    public void Dispose() => Connection.Dispose();

    /// <summary>Reads every page once at start, so damage stops the server here and not in a later login.</summary>
    private static void CheckIntact(SqliteConnection connection, string path)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check(1);";
        if (command.ExecuteScalar() is string result and not "ok")
        {
            throw new InvalidDataException($"Database {path} is damaged: {result}");
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
