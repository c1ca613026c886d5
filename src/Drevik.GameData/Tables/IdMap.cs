namespace Drevik.Data.Tables;

/// <summary>The rows of one table type by their text IDs, in load order. Most IDs name one row, so a second one
/// goes to a side list only when it happens.</summary>
internal sealed class IdMap
{
    private readonly Dictionary<string, BaseRow> m_first = [];
    private Dictionary<string, List<BaseRow>>? m_more;

    /// <summary>Makes room for <paramref name="count"/> more rows at once, rather than growing row by row.</summary>
    public void Reserve(int count) => m_first.EnsureCapacity(m_first.Count + count);

    public void Add(string id, BaseRow row)
    {
        if (m_first.TryAdd(id, row))
        {
            return;
        }

        m_more ??= [];
        if (!m_more.TryGetValue(id, out List<BaseRow>? more))
        {
            m_more.Add(id, more = []);
        }

        more.Add(row);
    }

    /// <summary>Adds the rows under <paramref name="id"/> that are a <paramref name="type"/>; gives how many.</summary>
    public int CollectRows(string id, Type type, List<BaseRow> into)
    {
        if (!m_first.TryGetValue(id, out BaseRow? first))
        {
            return 0;
        }

        int before = into.Count;
        if (type.IsInstanceOfType(first))
        {
            into.Add(first);
        }

        if (m_more != null && m_more.TryGetValue(id, out List<BaseRow>? more))
        {
            foreach (BaseRow row in more)
            {
                if (type.IsInstanceOfType(row))
                {
                    into.Add(row);
                }
            }
        }

        return into.Count - before;
    }
}
