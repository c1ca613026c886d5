namespace Drevik.Net.Server;

/// <summary>
/// Work waiting to be served, taken round-robin across its sources: one from each source with work in turn,
/// oldest first within a source, so a source with one item waits behind one of everyone else's, however much
/// they sent. Bounded per source and in all; not thread-safe.
/// </summary>
/// <remarks>
/// A source at its bound, or any source once the queue is full, gives up its own oldest for its newest. A new
/// source on a full queue takes the place of the oldest of the longest line; when no line is longer than one,
/// it is refused.
/// </remarks>
internal sealed class FairQueue<TSource, TItem>
    where TSource : notnull
{
    private readonly int m_perSource;
    private readonly int m_capacity;
    private readonly Dictionary<TSource, Line> m_lines = [];
    private readonly Queue<Line> m_turns = new();

    // Lines of sources gone quiet, kept for the next: a flood of sources costs no garbage per item.
    private readonly Stack<Line> m_spare = new();

    public FairQueue(int perSource, int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(perSource, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, perSource);
        m_perSource = perSource;
        m_capacity = capacity;
    }

    public int Count { get; private set; }

    /// <summary>
    /// Queues <paramref name="item"/> of <paramref name="source"/>, unless it is refused; sets
    /// <paramref name="displaced"/> to the queued item that made way for it, or default when none did.
    /// </summary>
    /// <returns>False when refused: the queue is full and no source holds more than one.</returns>
    public bool TryAdd(TSource source, TItem item, out TItem? displaced)
    {
        displaced = default;
        if (m_lines.TryGetValue(source, out Line? line))
        {
            if (line.Count >= m_perSource || Count >= m_capacity)
            {
                displaced = line.TakeOldest();
                Count--;
            }
        }
        else
        {
            if (Count >= m_capacity)
            {
                Line longest = Longest();
                if (longest.Count <= 1)
                {
                    return false;
                }

                displaced = longest.TakeOldest();
                Count--;
            }

            line = m_spare.Count > 0 ? m_spare.Pop() : new Line(m_perSource);
            line.Source = source;
            m_lines.Add(source, line);
            m_turns.Enqueue(line);
        }

        line.Add(item);
        Count++;
        return true;
    }

    /// <summary>The oldest item of the source whose turn it is; false when nothing waits.</summary>
    public bool TryTake(out TItem item)
    {
        if (!m_turns.TryDequeue(out Line? line))
        {
            item = default!;
            return false;
        }

        item = line.TakeOldest();
        Count--;
        if (line.Count > 0)
        {
            m_turns.Enqueue(line);
        }
        else
        {
            m_lines.Remove(line.Source);
            line.Source = default!;
            m_spare.Push(line);
        }

        return true;
    }

    private Line Longest()
    {
        Line? longest = null;
        foreach (Line line in m_lines.Values)
        {
            if (longest is null || line.Count > longest.Count)
            {
                longest = line;
            }
        }

        return longest!;
    }

    /// <summary>One source's items, oldest first, in a ring of the per-source bound.</summary>
    private sealed class Line(int capacity)
    {
        private readonly TItem[] m_items = new TItem[capacity];
        private int m_first;

        public TSource Source { get; set; } = default!;

        public int Count { get; private set; }

        public void Add(TItem item)
        {
            m_items[(m_first + Count) % m_items.Length] = item;
            Count++;
        }

        public TItem TakeOldest()
        {
            TItem item = m_items[m_first];
            m_items[m_first] = default!;
            m_first = (m_first + 1) % m_items.Length;
            Count--;
            return item;
        }
    }
}
