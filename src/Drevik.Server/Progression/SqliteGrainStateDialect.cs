using System.Data.Common;
using Drevik.Server.Store;
using Microsoft.Data.Sqlite;

namespace Drevik.Server.Progression;

/// <summary>The grain storage on the server database's one SQLite connection.</summary>
public sealed class SqliteGrainStateDialect(ServerDatabase database) : IGrainStateDialect
{
    // SQLITE_CONSTRAINT: here only the primary key can be violated.
    private const int SqliteConstraint = 19;

    public T Use<T>(Func<DbConnection, T> work)
    {
        // The accounts and the leaderboards share the connection and take the same lock.
        lock (database)
        {
            return work(database.Connection);
        }
    }

    public bool IsDuplicateKey(DbException error) => error is SqliteException { SqliteErrorCode: SqliteConstraint };
}
