using System.Data.Common;
using Drevik.Server.Store;
using Npgsql;

namespace Drevik.Server.Progression;

/// <summary>The grain storage in PostgreSQL, each use on a connection of the pool.</summary>
public sealed class PostgresGrainStateDialect(PostgresDatabase database) : IGrainStateDialect
{
    public T Use<T>(Func<DbConnection, T> work)
    {
        using NpgsqlConnection connection = database.Open();
        return work(connection);
    }

    public bool IsDuplicateKey(DbException error) => error is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };
}
