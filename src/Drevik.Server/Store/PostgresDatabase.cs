using System.Data.Common;
using Npgsql;

namespace Drevik.Server.Store;

/// <summary>
/// The cluster's PostgreSQL database, shared by every server process: a pool of connections, its schema brought
/// up to date by <see cref="PostgresMigrations"/> when the first process opens it.
/// </summary>
public sealed class PostgresDatabase : IStoreDatabase, IDisposable
{
    private readonly NpgsqlDataSource m_source;

    private PostgresDatabase(NpgsqlDataSource source) => m_source = source;

    /// <summary>The schema version the database is at: the number of migrations applied.</summary>
    public int SchemaVersion
    {
        get
        {
            using NpgsqlConnection connection = m_source.OpenConnection();
            return PostgresMigrations.Version(connection);
        }
    }

    /// <summary>Connects with <paramref name="connectionString"/> and migrates the schema.</summary>
    /// <exception cref="InvalidOperationException">The database was written by a newer server.</exception>
    /// <exception cref="InvalidDataException">The database cannot be reached or refuses the login.</exception>
    /// <remarks>Error messages name the host and database only: the connection string may hold a password.</remarks>
    public static PostgresDatabase Open(string connectionString)
    {
        NpgsqlDataSource source = NpgsqlDataSource.Create(connectionString);
        try
        {
            using (NpgsqlConnection connection = source.OpenConnection())
            {
                PostgresMigrations.Apply(connection);
            }

            return new PostgresDatabase(source);
        }
        catch (Exception e) when (e is NpgsqlException or ArgumentException)
        {
            var named = new NpgsqlConnectionStringBuilder(connectionString);
            source.Dispose();
            throw new InvalidDataException(
                $"PostgreSQL database {named.Database} on {named.Host}:{named.Port} cannot be used: {e.Message}", e);
        }
        catch
        {
            source.Dispose();
            throw;
        }
    }

    public T Use<T>(Func<DbConnection, T> work)
    {
        using NpgsqlConnection connection = m_source.OpenConnection();
        return work(connection);
    }

    public bool IsDuplicateKey(DbException error) => error is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public long Insert(DbCommand insert, string idColumn)
    {
        // The column name comes from our own code, never outside input.
        insert.CommandText = $"{insert.CommandText.TrimEnd().TrimEnd(';')} RETURNING {idColumn};";
        return Convert.ToInt64(insert.ExecuteScalar());
    }

    public void Dispose() => m_source.Dispose();
}
