using System.Data.Common;

namespace Drevik.Server.Progression;

/// <summary>
/// The SQL a grain storage speaks to its database, all with the parameters @state, @grain, @version, @next and
/// @payload. The statements touch one row of the grain_state table, found by state name and grain id.
/// </summary>
public interface IGrainStateDialect
{
    /// <summary>The row's version and payload.</summary>
    string Read { get; }

    /// <summary>A first row at version @next; fails on a duplicate key when someone wrote first.</summary>
    string Insert { get; }

    /// <summary>The row moved from version @version to @next; touches nothing when the version is another.</summary>
    string Update { get; }

    /// <summary>The row at version @version removed.</summary>
    string Delete { get; }

    /// <summary>Whether <paramref name="error"/> says the row's key is taken.</summary>
    bool IsDuplicateKey(DbException error);
}
