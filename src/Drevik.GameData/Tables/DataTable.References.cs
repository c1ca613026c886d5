namespace Drevik.Data.Tables;

public sealed partial class DataTable
{
    private void ConnectReferences()
    {
        foreach (Ref reference in m_references)
        {
            Connect(reference);
        }
    }

    private void Connect(Ref reference)
    {
        ColumnSchema column = reference.Column;
        Type type = column.ValueType;
        Dictionary<string, List<BaseRow>>? map = FindIdMap(type);
        if (map == null)
        {
            LogError("Can not find rows of type '{0}' referenced by column {1} in {2}",
                type.Name, column.Name, reference.Filename);
            return;
        }

        if (reference.Ids == null)
        {
            List<BaseRow> rows = RowsOfType(map, reference.Id!, type);
            if (rows.Count > 1)
            {
                LogError("{0} rows of type {1} found with ID '{2}' referenced by column {3} on row {4} in {5}",
                    rows.Count, type.Name, reference.Id, column.Name, reference.RowNumber, reference.Filename);
            }
            else if (rows.Count == 1)
            {
                column.SetReferences(reference.Obj, rows);
            }
            else if (!column.Optional)
            {
                LogError("Can not find {0} with ID '{1}' referenced by column {2} on row {3} in {4}",
                    type.Name, reference.Id, column.Name, reference.RowNumber, reference.Filename);
            }

            return;
        }

        var found = new List<BaseRow>(reference.Ids.Length);
        foreach (string id in reference.Ids)
        {
            List<BaseRow> rows = RowsOfType(map, id, type);
            if (rows.Count == 0 && !column.Optional)
            {
                LogError("Can not find {0} with ID {1} referenced by column {2} on row {3} in {4}",
                    type.Name, id, column.Name, reference.RowNumber, reference.Filename);
            }

            found.AddRange(rows);
        }

        column.SetReferences(reference.Obj, found);
    }

    /// <summary>The map of the type itself, else of its nearest base type that has one.</summary>
    private Dictionary<string, List<BaseRow>>? FindIdMap(Type type)
    {
        for (Type? t = type; t != null && t != typeof(BaseRow); t = t.BaseType)
        {
            if (m_idMap.TryGetValue(t, out Dictionary<string, List<BaseRow>>? map))
            {
                return map;
            }
        }

        return null;
    }

    /// <remarks>
    /// One ID space can hold rows of several types (all item kinds share one); a row of another kind than the
    /// column asks for counts as not found rather than being stored in a field that cannot hold it.
    /// </remarks>
    private static List<BaseRow> RowsOfType(Dictionary<string, List<BaseRow>> map, string id, Type type)
    {
        if (!map.TryGetValue(id, out List<BaseRow>? rows))
        {
            return [];
        }

        return rows.TrueForAll(type.IsInstanceOfType) ? rows : rows.FindAll(type.IsInstanceOfType);
    }

    /// <summary>A reference waiting for all tables to be loaded.</summary>
    private sealed record Ref(ColumnSchema Column, BaseRow Obj, string? Id, string[]? Ids, string Filename, int RowNumber);
}
