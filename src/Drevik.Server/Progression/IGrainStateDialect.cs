using System.Data.Common;

namespace Drevik.Server.Progression;

/// <summary>
/// The SQL a grain storage speaks to its database, all with the parameters @state, @grain, @version, @next and
/// @payload, and the connections it runs them on. The statements touch one row of the grain_state table, found by
/// state name and grain id; their standard form here is what SQLite and PostgreSQL both take.
/// </summary>
public interface IGrainStateDialect
{
    /// <summary>The row's version and payload.</summary>
    string Read => "SELECT version, payload FROM grain_state WHERE state_name = @state AND grain_id = @grain;";

    /// <summary>A first row at version @next; fails on a duplicate key when someone wrote first.</summary>
    string Insert =>
        "INSERT INTO grain_state (state_name, grain_id, version, payload) VALUES (@state, @grain, @next, @payload);";

    /// <summary>The row moved from version @version to @next; touches nothing when the version is another.</summary>
    string Update =>
        "UPDATE grain_state SET version = @next, payload = @payload WHERE state_name = @state AND grain_id = @grain AND version = @version;";

    /// <summary>The row at version @version removed.</summary>
    string Delete => "DELETE FROM grain_state WHERE state_name = @state AND grain_id = @grain AND version = @version;";

    /// <summary>Runs <paramref name="work"/> on an open connection no one else uses meanwhile.</summary>
    T Use<T>(Func<DbConnection, T> work);

    /// <summary>Whether <paramref name="error"/> says the row's key is taken.</summary>
    bool IsDuplicateKey(DbException error);
}
