using System.Collections.Concurrent;
using System.Reflection;

namespace Drevik.Data.Tables;

/// <summary>The columns of one row type, base-type fields first, built once per type and shared.</summary>
internal sealed class RowSchema
{
    private static readonly ConcurrentDictionary<Type, RowSchema> s_schemas = new();
    private readonly Func<BaseRow> m_create;

    private RowSchema(Type rowType)
    {
        RowType = rowType;
        m_create = FieldAccess.Constructor(rowType);
        Columns = [.. FieldsBaseFirst(rowType).Select(field => new ColumnSchema(field))];
        LessThan = [.. Columns.Select(c => c.Less == null ? null : FindSingle(c.Less))];
        GreaterThan = [.. Columns.Select(c => c.Greater == null ? null : FindSingle(c.Greater))];
    }

    public Type RowType { get; }

    public ColumnSchema[] Columns { get; }

    /// <summary>For each column with a Less check, the column its value must stay below.</summary>
    public ColumnSchema?[] LessThan { get; }

    /// <summary>For each column with a Greater check, the column its value must exceed.</summary>
    public ColumnSchema?[] GreaterThan { get; }

    public BaseRow CreateRow() => m_create();

    public static RowSchema For(Type rowType) => s_schemas.GetOrAdd(rowType, type => new RowSchema(type));

    private static IEnumerable<FieldInfo> FieldsBaseFirst(Type type)
    {
        var chain = new Stack<Type>();
        for (Type? t = type; t != null && t != typeof(BaseRow); t = t.BaseType)
        {
            chain.Push(t);
        }

        const BindingFlags Flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        return chain.SelectMany(t => t.GetFields(Flags).OrderBy(f => f.MetadataToken));
    }

    private ColumnSchema FindSingle(string fieldName)
    {
        ColumnSchema[] matches = [.. Columns.Where(c => c.Name == fieldName)];
        return matches.Length == 1
            ? matches[0]
            : throw new DataTableException($"{RowType.Name} compares with field '{fieldName}', which it has "
                + (matches.Length == 0 ? "not" : "more than once"));
    }
}
