namespace Drevik.Net;

/// <summary>
/// Items keyed by 32-bit sequence numbers that lie close together above a moving floor: a ring of slots,
/// so adding at the top, removing anywhere and moving the floor up cost no allocation once it has grown.
/// </summary>
internal sealed class SequenceWindow<T>
    where T : class
{
    private T?[] m_items = new T?[64];
    private int m_head;
    private uint m_first = 1;
    private int m_span;

    public int Count { get; private set; }

    /// <summary>The lowest sequence the window can hold.</summary>
    public uint First => m_first;

    /// <summary>Slots from <see cref="First"/> up to the highest item held.</summary>
    public int Span => m_span;

    public T? Get(uint seq)
    {
        long offset = (long)seq - m_first;
        return offset < 0 || offset >= m_span ? null : m_items[Slot((int)offset)];
    }

    public bool Contains(uint seq) => Get(seq) is not null;

    /// <summary>Bit i set when an item is held at <paramref name="from"/> + i, for i below <paramref name="count"/> (at most 32).</summary>
    public uint PresenceBits(uint from, int count)
    {
        uint bits = 0;
        for (int i = 0; i < count; i++)
        {
            long offset = (long)(from + (uint)i) - m_first;
            if (offset >= 0 && offset < m_span && m_items[Slot((int)offset)] is not null)
            {
                bits |= 1u << i;
            }
        }

        return bits;
    }

    /// <summary>The item <paramref name="offset"/> slots above <see cref="First"/>, or null for a gap.</summary>
    public T? AtOffset(int offset) => m_items[Slot(offset)];

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="seq"/> lies below <see cref="First"/>.</exception>
    public void Add(uint seq, T item)
    {
        long offset = (long)seq - m_first;
        if (offset < 0 || offset > int.MaxValue / 2)
        {
            throw new ArgumentOutOfRangeException(nameof(seq), $"Sequence {seq} lies outside the window at {m_first}");
        }

        EnsureCapacity((int)offset + 1);
        int slot = Slot((int)offset);
        if (m_items[slot] is null)
        {
            Count++;
        }

        m_items[slot] = item;
        m_span = Math.Max(m_span, (int)offset + 1);
    }

    public T? Remove(uint seq)
    {
        long offset = (long)seq - m_first;
        if (offset < 0 || offset >= m_span)
        {
            return null;
        }

        int slot = Slot((int)offset);
        T? item = m_items[slot];
        if (item is not null)
        {
            m_items[slot] = null;
            Count--;
        }

        return item;
    }

    /// <summary>Moves the floor up to <paramref name="seq"/>; whatever lay below it must have been removed.</summary>
    public void DiscardBelow(uint seq)
    {
        if (seq <= m_first)
        {
            return;
        }

        long shift = Math.Min((long)seq - m_first, m_span);
        for (int i = 0; i < shift; i++)
        {
            if (m_items[Slot(i)] is not null)
            {
                m_items[Slot(i)] = null;
                Count--;
            }
        }

        m_head = Slot((int)shift);
        m_span -= (int)shift;
        m_first = seq;
    }

    private int Slot(int offset) => (m_head + offset) & (m_items.Length - 1);

    private void EnsureCapacity(int needed)
    {
        if (needed <= m_items.Length)
        {
            return;
        }

        int capacity = m_items.Length;
        while (capacity < needed)
        {
            capacity *= 2;
        }

        var items = new T?[capacity];
        for (int i = 0; i < m_span; i++)
        {
            items[i] = m_items[Slot(i)];
        }

        m_items = items;
        m_head = 0;
    }
}
