using System.Reflection;

namespace Drevik.Data.Tables;

/// <summary>
/// Setters, getters and constructors of rows through reflection, with no code made at run time. Emitted
/// accessors, one per column, cost a compilation each: in a fresh process those compilations took longer than
/// reading every table, while the tables are read once and a reflected store is cheap next to parsing its cell.
/// </summary>
internal static class FieldAccess
{
    public static Action<BaseRow, object?> Setter(FieldInfo field) => field.SetValue;

    public static Func<BaseRow, object?> Getter(FieldInfo field) => field.GetValue;

    /// <exception cref="DataTableException">The row type has no constructor without parameters.</exception>
    public static Func<BaseRow> Constructor(Type rowType)
    {
        if (rowType.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new DataTableException(rowType.Name + " has no constructor without parameters");
        }

        return () => (BaseRow)Activator.CreateInstance(rowType)!;
    }
}
