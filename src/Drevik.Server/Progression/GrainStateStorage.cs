using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using Drevik.Server.Store;
using Orleans.Storage;

namespace Drevik.Server.Progression;

/// <summary>
/// Grain state in the server's database, or the cluster's: one row per grain, its payload JSON, its version the ETag. A write
/// names the version it read and fails when the row has moved on since, so two writers of one grain (two silos
/// during a hand-over, say) never overwrite each other unseen.
/// </summary>
/// <remarks>
/// Each read and write is one statement, each write its own transaction, on a connection the database lends: the
/// one SQLite connection under its lock, or one of PostgreSQL's pool.
/// </remarks>
public sealed class GrainStateStorage(IStoreDatabase database) : IGrainStorage
{
    /// <summary>The name grains give their persistent state to be kept here.</summary>
    public const string Name = "drevik";

    private const string Read = "SELECT version, payload FROM grain_state WHERE state_name = @state AND grain_id = @grain;";

    // A first row; fails on a duplicate key when someone wrote first.
    private const string Insert =
        "INSERT INTO grain_state (state_name, grain_id, version, payload) VALUES (@state, @grain, @next, @payload);";

    // Touches nothing when the row's version is not the one read.
    private const string Update =
        "UPDATE grain_state SET version = @next, payload = @payload WHERE state_name = @state AND grain_id = @grain AND version = @version;";

    private const string Delete = "DELETE FROM grain_state WHERE state_name = @state AND grain_id = @grain AND version = @version;";

    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    private readonly IStoreDatabase m_database = database;

    public Task ReadStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        (long Version, byte[] Payload)? row = m_database.Use(connection =>
        {
            using DbCommand command = Command(connection, Read, stateName, grainId);
            using DbDataReader reader = command.ExecuteReader();
            return reader.Read() ? (reader.GetInt64(0), (byte[])reader.GetValue(1)) : ((long, byte[])?)null;
        });
        if (row is not { } found)
        {
            grainState.ETag = null;
            grainState.RecordExists = false;
            return Task.CompletedTask;
        }

        grainState.State = JsonSerializer.Deserialize<T>(found.Payload, s_json)
            ?? throw new InvalidDataException($"Grain {grainId} has an empty {stateName} state");
        grainState.ETag = found.Version.ToString(CultureInfo.InvariantCulture);
        grainState.RecordExists = true;
        return Task.CompletedTask;
    }

    /// <exception cref="InconsistentStateException">The stored version is not the one the grain read.</exception>
    public Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        long? read = VersionOf(grainState.ETag);
        long next = (read ?? 0) + 1;
        byte[] payload = JsonSerializer.SerializeToUtf8Bytes(grainState.State, s_json);
        m_database.Use(connection =>
        {
            using DbTransaction transaction = connection.BeginTransaction();
            using DbCommand command = Command(connection, read is null ? Insert : Update, stateName, grainId,
                ("@version", read ?? 0), ("@next", next), ("@payload", payload));
            command.Transaction = transaction;
            int written;
            try
            {
                written = command.ExecuteNonQuery();
            }
            catch (DbException e) when (m_database.IsDuplicateKey(e))
            {
                throw Stale(stateName, grainId, grainState.ETag, e);
            }

            if (written != 1)
            {
                throw Stale(stateName, grainId, grainState.ETag, null);
            }

            transaction.Commit();
            return written;
        });

        grainState.ETag = next.ToString(CultureInfo.InvariantCulture);
        grainState.RecordExists = true;
        return Task.CompletedTask;
    }

    /// <exception cref="InconsistentStateException">The stored version is not the one the grain read.</exception>
    public Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        if (VersionOf(grainState.ETag) is { } read)
        {
            m_database.Use(connection =>
            {
                using DbTransaction transaction = connection.BeginTransaction();
                using DbCommand command = Command(connection, Delete, stateName, grainId, ("@version", read));
                command.Transaction = transaction;
                int removed = command.ExecuteNonQuery();
                if (removed != 1)
                {
                    throw Stale(stateName, grainId, grainState.ETag, null);
                }

                transaction.Commit();
                return removed;
            });
        }

        grainState.ETag = null;
        grainState.RecordExists = false;
        return Task.CompletedTask;
    }

    private static long? VersionOf(string? etag) =>
        etag is null ? null
        : long.TryParse(etag, NumberStyles.None, CultureInfo.InvariantCulture, out long version) ? version
        : throw new InconsistentStateException($"Not a stored version: {etag}");

    private static InconsistentStateException Stale(string stateName, GrainId grainId, string? etag, Exception? inner)
    {
        string message = $"The {stateName} state of {grainId} was written by someone else since version {etag ?? "none"} was read";
        return inner is null ? new(message, "unknown", etag ?? "none") : new(message, "unknown", etag ?? "none", inner);
    }

    private static DbCommand Command(
        DbConnection connection, string sql, string stateName, GrainId grainId, params (string Name, object Value)[] more) =>
        StoreCommand.Create(connection, sql, [("@state", stateName), ("@grain", grainId.ToString()), .. more]);
}
