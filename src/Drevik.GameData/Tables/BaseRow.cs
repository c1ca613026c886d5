namespace Drevik.Data.Tables;

/// <summary>
/// A record of a data table. Rows are created empty and filled by <see cref="DataTable"/>; after loading they are
/// shared read-only until the next load.
/// </summary>
/// <remarks>
/// Every public instance field is a column. A table element type may also declare a static
/// <c>OnAfterLoad(rows)</c> that runs once all tables are loaded and connected.
/// </remarks>
public abstract class BaseRow
{
    /// <summary>Runs on a new row before its columns are filled.</summary>
    protected internal virtual void OnBeforeLoad()
    {
    }

    /// <summary>Runs on a row once all its columns are filled.</summary>
    protected internal virtual void OnAfterLoad()
    {
    }
}
