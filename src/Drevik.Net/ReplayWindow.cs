namespace Drevik.Net;

/// <summary>
/// Remembers which of the last 1024 packet sequences of one channel arrived, so that a datagram seen
/// before (duplicated by the network or replayed by someone else) is dropped after its tag checked out.
/// </summary>
/// <remarks>Packet sequences are 30 bits wide and wrap; distances are taken modulo 2^30.</remarks>
internal sealed class ReplayWindow
{
    private const int Bits = 1024;
    private const int WordBits = 64;

    private readonly ulong[] m_seen = new ulong[Bits / WordBits];
    private uint m_highest;
    private bool m_any;

    /// <summary>True for a sequence not seen before and not older than the window; it is then marked seen.</summary>
    public bool Accept(uint sequence)
    {
        sequence &= ServerHeader.SequenceMask;
        if (!m_any)
        {
            m_any = true;
            m_highest = sequence;
            Mark(sequence);
            return true;
        }

        int distance = (int)((sequence - m_highest) << 2) >> 2;
        if (distance > 0)
        {
            ClearAbove(m_highest, Math.Min(distance, Bits));
            m_highest = sequence;
            Mark(sequence);
            return true;
        }

        if (-distance >= Bits || IsMarked(sequence))
        {
            return false;
        }

        Mark(sequence);
        return true;
    }

    public void Reset()
    {
        Array.Clear(m_seen);
        m_any = false;
    }

    private void ClearAbove(uint from, int count)
    {
        for (int i = 1; i <= count; i++)
        {
            uint bit = (from + (uint)i) % Bits;
            m_seen[bit / WordBits] &= ~(1UL << (int)(bit % WordBits));
        }
    }

    private void Mark(uint sequence)
    {
        uint bit = sequence % Bits;
        m_seen[bit / WordBits] |= 1UL << (int)(bit % WordBits);
    }

    private bool IsMarked(uint sequence)
    {
        uint bit = sequence % Bits;
        return (m_seen[bit / WordBits] & (1UL << (int)(bit % WordBits))) != 0;
    }
}
