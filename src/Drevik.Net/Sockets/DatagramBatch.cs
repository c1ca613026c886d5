using System.Net;
using System.Net.Sockets;

namespace Drevik.Net.Sockets;

/// <summary>
/// Room for the datagrams one receive call takes: a buffer and a sender address each. It starts with one
/// slot and doubles, up to its largest size, each time a call fills every slot and more still wait, so a
/// socket that never has a queue keeps one buffer.
/// </summary>
/// <remarks>
/// Buffers are pinned, so the system can write into them directly, and not cleared on allocation, so a
/// slot costs memory only as far as datagrams have filled it. For one receiving thread.
/// </remarks>
public sealed class DatagramBatch
{
    private readonly AddressFamily m_family;
    private readonly int m_bufferSize;
    private byte[][] m_buffers = [];
    private SocketAddress[] m_addresses = [];
    private int[] m_sizes = [];

    /// <param name="family">The family of the receiving socket, which every sender address has.</param>
    /// <param name="maxCount">The most datagrams one call takes.</param>
    /// <param name="bufferSize">Bytes a datagram may have; longer ones are cut.</param>
    public DatagramBatch(AddressFamily family, int maxCount = 32, int bufferSize = Channel.WorkingBufferSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxCount, 1);
        m_family = family;
        m_bufferSize = bufferSize;
        MaxCount = maxCount;
        Grow(1);
    }

    public int MaxCount { get; }

    /// <summary>Slots at present.</summary>
    public int Capacity => m_buffers.Length;

    /// <summary>Datagrams the last call took.</summary>
    public int Count { get; private set; }

    public AddressFamily Family => m_family;

    public byte[] Buffer(int index) => m_buffers[index];

    public SocketAddress Address(int index) => m_addresses[index];

    public int Size(int index) => m_sizes[index];

    /// <summary>Whether a call that took <paramref name="count"/> datagrams would grow the batch if more still wait.</summary>
    internal bool CouldGrow(int count) => count == Capacity && Capacity < MaxCount;

    /// <summary>What a call took.</summary>
    /// <param name="count">Datagrams taken, their sizes already set.</param>
    /// <param name="moreWaiting">Whether a datagram still waited once the call was done.</param>
    internal void Took(int count, bool moreWaiting)
    {
        Count = count;

        // At one slot every call is full, so only a datagram left waiting shows a queue the batch is too small for.
        if (moreWaiting && CouldGrow(count))
        {
            Grow(Math.Min(MaxCount, Capacity * 2));
        }
    }

    internal void SetSize(int index, int size) => m_sizes[index] = size;

    /// <summary>The plain path: one datagram through <see cref="ISocket.ReceiveFrom"/>, which only ever needs slot 0.</summary>
    internal int TakeOne(ISocket socket)
    {
        m_sizes[0] = socket.ReceiveFrom(m_buffers[0], m_addresses[0]);
        Count = 1;
        return 1;
    }

    private void Grow(int capacity)
    {
        int old = m_buffers.Length;
        Array.Resize(ref m_buffers, capacity);
        Array.Resize(ref m_addresses, capacity);
        Array.Resize(ref m_sizes, capacity);
        for (int i = old; i < capacity; i++)
        {
            m_buffers[i] = GC.AllocateUninitializedArray<byte>(m_bufferSize, pinned: true);
            m_addresses[i] = new SocketAddress(m_family);
        }
    }
}
