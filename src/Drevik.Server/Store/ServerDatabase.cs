using Microsoft.Data.Sqlite;

namespace Drevik.Server.Store;

/// <summary>
/// The server's SQLite database: one connection in write-ahead-log mode, its schema brought up to date by
/// <see cref="Migrations"/> when it opens.
/// </summary>
/// <remarks>Callers serialise their use of <see cref="Connection"/> by locking this object.</remarks>
public sealed class ServerDatabase : IDisposable
{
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
