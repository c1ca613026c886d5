using Drevik.Data;
using Drevik.Protocol.Progression;
using Drevik.Server.Store;
using Microsoft.Data.Sqlite;

namespace Drevik.Server.Progression.Leaderboards;

/// <summary>
/// Every leaderboard in the server database: one board per leaderboard type and period (the season-independent
/// one, or an event's), each player's value on it, and the name and loadout the boards show for a player.
/// </summary>
/// <remarks>
/// Ranks are shared on ties (two players on the best value are both first, the next is third); players on one
/// value are listed by user id. The percentile is the top share a rank is in, 1 for the best hundredth.
/// Event ids are the server's, from 1: a period without an event is kept under 0.
/// </remarks>
public sealed class LeaderboardStore(ServerDatabase database)
{
    // Loadouts are ours, but a damaged row must not make a reply of any size.
    private const int MaxLoadoutEntries = 8;

    private readonly ServerDatabase m_database = database;

    /// <summary>Sets a player's value on a board, and the name (and loadout, when given) the boards show.</summary>
    public void Submit(int userID, string name, LeaderboardType type, long? eventID, long value, IReadOnlyList<LoadoutEntry>? loadout = null) =>
        Submit([(new LeaderboardScore(userID, name, type, eventID, value), loadout)]);

    /// <summary>Sets every score, all in one write.</summary>
    public void Submit(IReadOnlyList<(LeaderboardScore Score, IReadOnlyList<LoadoutEntry>? Loadout)> scores)
    {
        lock (m_database)
        {
            using SqliteTransaction transaction = m_database.Connection.BeginTransaction();
            foreach ((LeaderboardScore score, IReadOnlyList<LoadoutEntry>? loadout) in scores)
            {
                UpdatePlayer(transaction, score.UserID, score.Name, loadout);
                WriteValue(transaction, score.UserID, score.Type, score.EventID, score.Value);
            }

            transaction.Commit();
        }
    }

    /// <summary>
    /// Adds <paramref name="points"/> to a player's value on a board (from 0 when not on it yet), saturating, and
    /// gives back the new value. <paramref name="name"/> is shown only for a player the boards do not know yet.
    /// </summary>
    public long Add(int userID, string name, LeaderboardType type, long? eventID, long points) =>
        Add([new LeaderboardScore(userID, name, type, eventID, points)])[0];

    /// <summary>Adds each score's value as points, all in one write; the new values in the same order.</summary>
    public long[] Add(IReadOnlyList<LeaderboardScore> points)
    {
        lock (m_database)
        {
            using SqliteTransaction transaction = m_database.Connection.BeginTransaction();
            var values = new long[points.Count];
            for (int i = 0; i < points.Count; i++)
            {
                LeaderboardScore score = points[i];
                using (SqliteCommand command = Command(transaction,
                    "INSERT INTO leaderboard_players (user_id, name) VALUES ($user, $name) ON CONFLICT (user_id) DO NOTHING;"))
                {
                    command.Parameters.AddWithValue("$user", score.UserID);
                    command.Parameters.AddWithValue("$name", score.Name);
                    command.ExecuteNonQuery();
                }

                long? current = Value(transaction, score.UserID, score.Type, score.EventID);
                values[i] = long.CreateSaturating((Int128)(current ?? 0) + score.Value);
                WriteValue(transaction, score.UserID, score.Type, score.EventID, values[i]);
            }

            transaction.Commit();
            return values;
        }
    }

    /// <summary>A new name (and loadout, when given) for a player on every board.</summary>
    public void UpdatePlayer(int userID, string name, IReadOnlyList<LoadoutEntry>? loadout = null)
    {
        lock (m_database)
        {
            using SqliteTransaction transaction = m_database.Connection.BeginTransaction();
            UpdatePlayer(transaction, userID, name, loadout);
            transaction.Commit();
        }
    }

    /// <summary>
    /// A board as sent to <paramref name="userID"/>: the best <paramref name="top"/> entries, and when the player
    /// is on it, their own entry with up to <paramref name="nearAbove"/> and <paramref name="nearBelow"/> beside it.
    /// </summary>
    public Leaderboard Read(LeaderboardType type, long? eventID, int userID, int top, int nearAbove, int nearBelow)
    {
        lock (m_database)
        {
            using SqliteTransaction transaction = m_database.Connection.BeginTransaction();
            var board = new Leaderboard { Type = type, EventID = eventID };
            using (SqliteCommand count = Command(transaction,
                "SELECT COUNT(*) FROM leaderboard_entries WHERE board = $board AND event_id = $event;", type, eventID))
            {
                board.TotalEntries = Convert.ToInt32(count.ExecuteScalar());
            }

            board.TopLeaderboard = Entries(transaction, type, eventID,
                "TRUE ORDER BY e.value DESC, e.user_id LIMIT $count", top, userID, 0);
            Rank(board.TopLeaderboard, 1, 1, board.TotalEntries);

            long? own = Value(transaction, userID, type, eventID);
            if (own is not null)
            {
                List<LeaderboardEntry> above = Entries(transaction, type, eventID,
                    "(e.value > $value OR (e.value = $value AND e.user_id < $user)) ORDER BY e.value, e.user_id DESC LIMIT $count",
                    nearAbove, userID, own.Value);
                above.Reverse();
                List<LeaderboardEntry> near = [.. above, .. Entries(transaction, type, eventID,
                    "(e.value < $value OR (e.value = $value AND e.user_id >= $user)) ORDER BY e.value DESC, e.user_id LIMIT $count",
                    nearBelow + 1, userID, own.Value)];
                int ownPlace = 1 + Count(transaction, type, eventID, "value > $value OR (value = $value AND user_id < $user)", own.Value, userID);
                int firstRank = 1 + Count(transaction, type, eventID, "value > $value", near[0].Rating, userID);
                Rank(near, ownPlace - above.Count, firstRank, board.TotalEntries);
                board.NearLeaderboard = near;
            }

            return board;
        }
    }

    /// <summary>
    /// Ranks a run of entries in board order, the first at <paramref name="place"/> on the board with rank
    /// <paramref name="firstRank"/>: a later entry on a value of its own is ranked by its place, since every entry
    /// before it on the board is above it.
    /// </summary>
    private static void Rank(List<LeaderboardEntry> entries, int place, int firstRank, int total)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            entries[i].Rank = i == 0 ? firstRank
                : entries[i].Rating == entries[i - 1].Rating ? entries[i - 1].Rank
                : place + i;
            entries[i].Percentile = (int)Math.Clamp(((long)entries[i].Rank * 100 + total - 1) / total, 1, 100);
        }
    }

    private static List<LeaderboardEntry> Entries(SqliteTransaction transaction, LeaderboardType type, long? eventID,
        string condition, int count, int userID, long value)
    {
        using SqliteCommand command = Command(transaction,
            "SELECT e.user_id, p.name, p.loadout, e.value FROM leaderboard_entries e"
            + " JOIN leaderboard_players p ON p.user_id = e.user_id"
            + " WHERE e.board = $board AND e.event_id = $event AND " + condition + ";", type, eventID);
        command.Parameters.AddWithValue("$count", Math.Max(0, count));
        command.Parameters.AddWithValue("$user", userID);
        command.Parameters.AddWithValue("$value", value);
        using SqliteDataReader reader = command.ExecuteReader();
        var entries = new List<LeaderboardEntry>();
        while (reader.Read())
        {
            entries.Add(new LeaderboardEntry
            {
                UserID = reader.GetInt32(0),
                Name = reader.GetString(1),
                Loadout = LoadoutText.Parse(reader.GetString(2), MaxLoadoutEntries),
                Rating = reader.GetInt64(3),
            });
        }

        return entries;
    }

    private static int Count(SqliteTransaction transaction, LeaderboardType type, long? eventID, string condition, long value, int userID)
    {
        using SqliteCommand command = Command(transaction,
            "SELECT COUNT(*) FROM leaderboard_entries WHERE board = $board AND event_id = $event AND (" + condition + ");",
            type, eventID);
        command.Parameters.AddWithValue("$value", value);
        command.Parameters.AddWithValue("$user", userID);
        return Convert.ToInt32(command.ExecuteScalar());
    }

    private static long? Value(SqliteTransaction transaction, int userID, LeaderboardType type, long? eventID)
    {
        using SqliteCommand command = Command(transaction,
            "SELECT value FROM leaderboard_entries WHERE board = $board AND event_id = $event AND user_id = $user;",
            type, eventID);
        command.Parameters.AddWithValue("$user", userID);
        return command.ExecuteScalar() is long value ? value : null;
    }

    private static void WriteValue(SqliteTransaction transaction, int userID, LeaderboardType type, long? eventID, long value)
    {
        using SqliteCommand command = Command(transaction,
            "INSERT INTO leaderboard_entries (board, event_id, user_id, value) VALUES ($board, $event, $user, $value)"
            + " ON CONFLICT (board, event_id, user_id) DO UPDATE SET value = excluded.value;", type, eventID);
        command.Parameters.AddWithValue("$user", userID);
        command.Parameters.AddWithValue("$value", value);
        command.ExecuteNonQuery();
    }

    private static void UpdatePlayer(SqliteTransaction transaction, int userID, string name, IReadOnlyList<LoadoutEntry>? loadout)
    {
        using SqliteCommand command = Command(transaction,
            "INSERT INTO leaderboard_players (user_id, name, loadout) VALUES ($user, $name, COALESCE($loadout, ''))"
            + " ON CONFLICT (user_id) DO UPDATE SET name = excluded.name, loadout = COALESCE($loadout, loadout);");
        command.Parameters.AddWithValue("$user", userID);
        command.Parameters.AddWithValue("$name", name);
        command.Parameters.AddWithValue("$loadout", loadout is null ? DBNull.Value : LoadoutText.Format(loadout));
        command.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteTransaction transaction, string sql, LeaderboardType? type = null, long? eventID = null)
    {
        SqliteCommand command = transaction.Connection!.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        if (type is not null)
        {
            command.Parameters.AddWithValue("$board", (int)type.Value);
            command.Parameters.AddWithValue("$event", eventID ?? 0);
        }

        return command;
    }
}
