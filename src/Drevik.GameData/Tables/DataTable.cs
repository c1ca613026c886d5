using System.Globalization;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Drevik.Data.Csv;

namespace Drevik.Data.Tables;

/// <summary>
/// Turns CSV files into arrays of typed rows by the schema the row types declare, connects references between
/// tables by their text IDs, and checks the declared constraints.
/// </summary>
/// <remarks>
/// Problems in the data are logged as errors with file, row and column, and loading goes on with the field left
/// at its default. Problems in the schema or in a file's structure throw <see cref="DataTableException"/> and end
/// the load. ID maps and pending references live for one <see cref="Load"/>, so references may point forward.
/// </remarks>
public sealed partial class DataTable(IGameDataLogger logger)
{
    private readonly Dictionary<Type, IdMap> m_idMap = [];
    private readonly List<Ref> m_references = [];

    /// <summary>Scratch set of the texts of one column, for its uniqueness check.</summary>
    private readonly HashSet<string> m_seen = [];
    private readonly IGameDataLogger m_logger = logger;

    /// <summary>
    /// Loads every table of the facade <paramref name="type"/>: its public static array fields, in declaration
    /// order. <paramref name="configProvider"/> gives the text of a file (named with ".csv"), or null.
    /// </summary>
    public void Load(Type type, Func<string, string?> configProvider)
    {
        m_idMap.Clear();
        m_references.Clear();
        TableDeclaration[] tables = TableDeclaration.Of(type);
        try
        {
            foreach (TableDeclaration table in tables)
            {
                LoadTable(table, configProvider);
            }

            ConnectReferences();
        }
        finally
        {
            m_references.Clear();
            m_idMap.Clear();
        }

        foreach (TableDeclaration table in tables)
        {
            RunTableHook(table);
        }
    }

    /// <summary>
    /// Builds the rows of one source: <paramref name="arrayType"/> is the table's element type,
    /// <paramref name="type"/> the row type to create, <paramref name="values"/> the parsed records.
    /// </summary>
    public Array Parse(Type arrayType, Type type, List<string[]> values, string filename, bool transpose)
    {
        if (!arrayType.IsAssignableFrom(type))
        {
            throw new DataTableException($"{type.Name} of {filename} is not a {arrayType.Name}");
        }

        if (transpose)
        {
            values = Transpose(values);
        }

        if (values.Count == 0)
        {
            throw new DataTableException($"{filename} has no header");
        }

        RowSchema schema = RowSchema.For(type);
        var source = new SourceReader(this, schema, arrayType, values, filename);
        return source.ReadRows();
    }

    private void LoadTable(TableDeclaration table, Func<string, string?> configProvider)
    {
        Array rows = Array.CreateInstance(table.ElementType, 0);
        table.Field.SetValue(null, rows);
        foreach (SourceAttribute source in table.Sources)
        {
            string? text = configProvider(source.File + ".csv");
            if (text == null)
            {
                m_logger.LogError("Failed to load " + source.File);
                continue;
            }

            List<string[]> records = CSV.Parse(text, CSV.Options.Default);
            Array parsed = Parse(table.ElementType, source.Type, records, source.File + ".csv", table.Transposed);
            rows = Concat(table.ElementType, rows, parsed);
            table.Field.SetValue(null, rows);
        }
    }

    private static Array Concat(Type elementType, Array first, Array second)
    {
        if (first.Length == 0)
        {
            return second;
        }

        Array joined = Array.CreateInstance(elementType, first.Length + second.Length);
        Array.Copy(first, joined, first.Length);
        Array.Copy(second, 0, joined, first.Length, second.Length);
        return joined;
    }

    private static List<string[]> Transpose(List<string[]> records)
    {
        if (records.Count == 0)
        {
            return records;
        }

        int width = records[0].Length;
        var turned = new List<string[]>(width);
        for (int c = 0; c < width; c++)
        {
            var record = new string[records.Count];
            for (int r = 0; r < records.Count; r++)
            {
                record[r] = c < records[r].Length ? records[r][c] : "";
            }

            turned.Add(record);
        }

        return turned;
    }

    private static void RunTableHook(TableDeclaration table)
    {
        if (table.TableHook == null)
        {
            return;
        }

        try
        {
            table.TableHook.Invoke(null, [table.Field.GetValue(null)]);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private void RegisterId(Type elementType, string id, BaseRow row) => m_idMap[elementType].Add(id, row);

    private void LogError(string format, params object?[] arguments) =>
        m_logger.LogError(string.Format(CultureInfo.InvariantCulture, format, arguments));
}
