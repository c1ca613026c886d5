using Microsoft.Data.Sqlite;

namespace Drevik.Server.Store;

/// <summary>
/// The schema, as the ordered steps that build it. A database records how many steps it has taken in
/// <c>user_version</c>; opening it takes the missing ones, each in its own transaction.
/// </summary>
/// <remarks>Steps are never edited once released: a change to the schema is a new step at the end.</remarks>
internal static class Migrations
{
    private static readonly string[] s_steps =
    [
        // 1: accounts. user_id is the stable numeric id a login answers with; account_id the random
        // identifier the client keeps in its credentials file.
        """
        CREATE TABLE accounts (
            user_id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id BLOB NOT NULL UNIQUE,
            public_key BLOB NOT NULL,
            created_at INTEGER NOT NULL
        );
        """,
        // 2: matches played to the end, so a newcomer's first matches are against easy bots.
        """
        ALTER TABLE accounts ADD COLUMN matches_played INTEGER NOT NULL DEFAULT 0;
        """,
        // 3: leaderboards. A board is a leaderboard type in a period: event_id 0 is the one without a season.
        // Players are named here, not in accounts: bots are ranked too and never have an account.
        """
        CREATE TABLE leaderboard_players (
            user_id INTEGER PRIMARY KEY,
            name TEXT NOT NULL,
            loadout TEXT NOT NULL DEFAULT ''
        );
        CREATE TABLE leaderboard_entries (
            board INTEGER NOT NULL,
            event_id INTEGER NOT NULL,
            user_id INTEGER NOT NULL REFERENCES leaderboard_players (user_id),
            value INTEGER NOT NULL,
            PRIMARY KEY (board, event_id, user_id)
        ) WITHOUT ROWID;
        CREATE INDEX leaderboard_order ON leaderboard_entries (board, event_id, value DESC, user_id);
        """,
        // 4: grain state, one row per grain and state name; version is what a writer must have read to write.
        """
        CREATE TABLE grain_state (
            state_name TEXT NOT NULL,
            grain_id TEXT NOT NULL,
            version INTEGER NOT NULL,
            payload BLOB NOT NULL,
            PRIMARY KEY (state_name, grain_id)
        );
        """,
    ];

    // The tables the steps make, checked after migrating: a version number alone does not prove them there.
    private static readonly string[] s_tables = ["accounts", "leaderboard_players", "leaderboard_entries", "grain_state"];

    /// <summary>The version a database has once every step was taken.</summary>
    public static int Latest => s_steps.Length;

    public static int Version(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version;";
        return Convert.ToInt32(command.ExecuteScalar());
    }

    /// <exception cref="InvalidDataException">A table of the schema is missing.</exception>
    public static void CheckTables(SqliteConnection connection, string path)
    {
        foreach (string table in s_tables)
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = $name;";
            command.Parameters.AddWithValue("$name", table);
            if (Convert.ToInt32(command.ExecuteScalar()) == 0)
            {
                throw new InvalidDataException(
                    $"Database {path} has no {table} table, though its schema version says it has");
            }
        }
    }

    public static void Apply(SqliteConnection connection)
    {
        int version = Version(connection);
        if (version > Latest)
        {
            throw new InvalidOperationException(
                $"Database schema version {version} is newer than this server knows ({Latest})");
        }

        for (int step = version; step < Latest; step++)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            using (SqliteCommand command = connection.CreateCommand())
            {
                command.Transaction = transaction;
                command.CommandText = s_steps[step];
                command.ExecuteNonQuery();
            }

            using (SqliteCommand command = connection.CreateCommand())
            {
                // PRAGMA takes no parameters; the value is a count from this code, never outside input.
                command.Transaction = transaction;
                command.CommandText = $"PRAGMA user_version = {step + 1};";
                command.ExecuteNonQuery();
            }

            transaction.Commit();
        }
    }
}
