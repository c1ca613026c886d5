namespace Drevik.Data.Tables;

public sealed partial class DataTable
{
    /// <summary>Scratch list of the rows one reference resolves to.</summary>
    private readonly List<BaseRow> m_found = [];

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
        IdMap? map = FindIdMap(type);
        if (map == null)
        {
            LogError("Can not find rows of type '{0}' referenced by column {1} in {2}",
                type.Name, column.Name, reference.Filename);
            return;
        }

        List<BaseRow> found = m_found;
        found.Clear();
        if (reference.Ids == null)
        {
            int count = map.CollectRows(reference.Id!, type, found);
            if (count > 1)
            {
                LogError("{0} rows of type {1} found with ID '{2}' referenced by column {3} on row {4} in {5}",
                    count, type.Name, reference.Id, column.Name, reference.RowNumber, reference.Filename);
            }
            else if (count == 1)
            {
                column.SetReferences(reference.Obj, found);
            }
            else if (!column.Optional)
            {
                LogError("Can not find {0} with ID '{1}' referenced by column {2} on row {3} in {4}",
                    type.Name, reference.Id, column.Name, reference.RowNumber, reference.Filename);
            }

            return;
        }

        foreach (string id in reference.Ids)
        {
            if (map.CollectRows(id, type, found) == 0 && !column.Optional)
            {
                LogError("Can not find {0} with ID {1} referenced by column {2} on row {3} in {4}",
                    type.Name, id, column.Name, reference.RowNumber, reference.Filename);
            }
        }

        column.SetReferences(reference.Obj, found);
    }

    /// <summary>The map of the type itself, else of its nearest base type that has one.</summary>
    /// <remarks>
    /// One ID space can hold rows of several types (all item kinds share one); a row of another kind than the
    /// column asks for counts as not found rather than being stored in a field that cannot hold it.
    /// </remarks>
    private IdMap? FindIdMap(Type type)
    {
        for (Type? t = type; t != null && t != typeof(BaseRow); t = t.BaseType)
        {
            if (m_idMap.TryGetValue(t, out IdMap? map))
            {
                return map;
            }
        }

        return null;
    }

    /// <summary>A reference waiting for all tables to be loaded.</summary>
    private readonly record struct Ref(ColumnSchema Column, BaseRow Obj, string? Id, string[]? Ids, string Filename, int RowNumber);
}
