using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Drevik.Server.Progression;

/// <summary>The grain storage's statements as SQLite takes them.</summary>
public sealed class SqliteGrainStateDialect : IGrainStateDialect
{
    // SQLITE_CONSTRAINT: here only the primary key can be violated.
    private const int SqliteConstraint = 19;

    public string Read => "SELECT version, payload FROM grain_state WHERE state_name = @state AND grain_id = @grain;";

    public string Insert =>
        "INSERT INTO grain_state (state_name, grain_id, version, payload) VALUES (@state, @grain, @next, @payload);";

    public string Update =>
        "UPDATE grain_state SET version = @next, payload = @payload WHERE state_name = @state AND grain_id = @grain AND version = @version;";

    public string Delete => "DELETE FROM grain_state WHERE state_name = @state AND grain_id = @grain AND version = @version;";

    public bool IsDuplicateKey(DbException error) => error is SqliteException { SqliteErrorCode: SqliteConstraint };
}
