namespace Drevik.Net;

/// <summary>
/// Bytes that peers may make a receiver hold, shared by all their connections: buffers of early messages held
/// back and of large packets being put together, counted by the size allocated for them.
/// </summary>
/// <remarks>Thread-safe: connections take and give under their own locks, each from any thread.</remarks>
public sealed class MemoryBudget(long capacity)
{
    private long m_used;

    public long Capacity { get; } = capacity;

    public long Used => Interlocked.Read(ref m_used);

    /// <summary>Takes <paramref name="bytes"/> when they fit, else takes nothing.</summary>
    public bool TryTake(long bytes)
    {
        long used = Interlocked.Add(ref m_used, bytes);
        if (used <= Capacity)
        {
            return true;
        }

        Interlocked.Add(ref m_used, -bytes);
        return false;
    }

    public void Give(long bytes) => Interlocked.Add(ref m_used, -bytes);
}
