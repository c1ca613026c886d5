using Npgsql;

namespace Drevik.Server.Store;

/// <summary>
/// The PostgreSQL schema, as the ordered steps that build it; the schema_version row counts the steps taken.
/// Opening takes the missing ones in one transaction under an advisory lock, so two servers starting at once
/// migrate once.
/// </summary>
/// <remarks>Steps are never edited once released: a change to the schema is a new step at the end.</remarks>
internal static class PostgresMigrations
{
    // Any number of ours: the advisory lock is per database, a key no one else takes.
    private const long MigrationLock = 0x44726576_696b0001;

    private static readonly string[] s_steps =
    [
        // 1: grain state, one row per grain and state name; version is what a writer must have read to write.
        """
        CREATE TABLE grain_state (
            state_name TEXT NOT NULL,
            grain_id TEXT NOT NULL,
            version BIGINT NOT NULL,
            payload BYTEA NOT NULL,
            PRIMARY KEY (state_name, grain_id)
        );
        """,
    ];

    public static int Latest => s_steps.Length;

    public static int Version(NpgsqlConnection connection)
    {
        using var command = new NpgsqlCommand("SELECT to_regclass('schema_version') IS NOT NULL;", connection);
        if (!(bool)command.ExecuteScalar()!)
        {
            return 0;
        }

        command.CommandText = "SELECT version FROM schema_version;";
        return Convert.ToInt32(command.ExecuteScalar() ?? 0);
    }

    public static void Apply(NpgsqlConnection connection)
    {
        using NpgsqlTransaction transaction = connection.BeginTransaction();
        Execute(connection, "SELECT pg_advisory_xact_lock(@key);", ("key", MigrationLock));
        Execute(connection, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);");
        Execute(connection, "INSERT INTO schema_version (version) SELECT 0 WHERE NOT EXISTS (SELECT 1 FROM schema_version);");
        int version = Version(connection);
        if (version > Latest)
        {
            throw new InvalidOperationException(
                $"Database schema version {version} is newer than this server knows ({Latest})");
        }

        for (int step = version; step < Latest; step++)
        {
            Execute(connection, s_steps[step]);
        }

        Execute(connection, "UPDATE schema_version SET version = @version;", ("version", Latest));
        transaction.Commit();
    }

    private static void Execute(NpgsqlConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = new NpgsqlCommand(sql, connection);
        foreach ((string name, object value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        command.ExecuteNonQuery();
    }
}
