using System.Data.Common;

namespace Drevik.Server.Store;

/// <summary>
/// What the stores built on plain SQL need of a database: a connection to run on, the way it says a key is taken,
/// the way it hands back a fresh row's id. Their statements are standard SQL that SQLite and PostgreSQL both take,
/// with @name parameters.
/// </summary>
public interface IStoreDatabase
{
    /// <summary>Runs <paramref name="work"/> on an open connection no one else uses meanwhile.</summary>
    T Use<T>(Func<DbConnection, T> work);

    /// <summary>Whether <paramref name="error"/> says a primary or unique key is taken.</summary>
    bool IsDuplicateKey(DbException error);

    /// <summary>Runs the INSERT <paramref name="insert"/> and answers the new row's <paramref name="idColumn"/>.</summary>
    long Insert(DbCommand insert, string idColumn);
}
