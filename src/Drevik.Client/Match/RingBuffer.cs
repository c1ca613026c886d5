namespace Drevik.Client.Match;

/// <summary>
/// The newest <see cref="Capacity"/> items in arrival order: index 0 is the oldest, <see cref="Count"/> − 1 the
/// newest; adding to a full buffer drops the oldest.
/// </summary>
public sealed class RingBuffer<T>(int capacity)
{
    private readonly T[] m_items = new T[capacity];
    private int m_start;

    public int Capacity => m_items.Length;

    public int Count { get; private set; }

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"The buffer holds {Count} items.");
            return m_items[(m_start + index) % m_items.Length];
        }
    }

    public T Newest => this[Count - 1];

    public void Add(T item)
    {
        if (Count < m_items.Length)
        {
            m_items[(m_start + Count) % m_items.Length] = item;
            Count++;
            return;
        }
        m_items[m_start] = item;
        m_start = (m_start + 1) % m_items.Length;
    }

    public void Clear()
    {
        Array.Clear(m_items);
        m_start = 0;
        Count = 0;
    }
}
