using System.Net;

namespace Drevik.Net.Sockets;

/// <summary>
/// Holds back the datagrams sealed under a connection lock and sends them once the lock is released, so the
/// lock is held for the sealing, not for the system calls: a receive thread waiting for the same connection
/// is not kept waiting behind a burst of sends.
/// </summary>
/// <remarks>
/// Per thread. A scope opens with <see cref="Begin"/>; the datagrams go out, in order, when the outermost
/// scope ends, those in a row for one socket in one batch. Buffers are reused, so steady traffic allocates nothing.
/// </remarks>
internal sealed class DeferredSends : ISocket
{
    private const int BufferSize = 1536;

    [ThreadStatic]
    private static DeferredSends? s_current;

    private OutgoingDatagram[] m_datagrams = new OutgoingDatagram[8];
    private ISocket?[] m_sockets = new ISocket?[8];
    private byte[]?[] m_spare = new byte[]?[8];
    private int m_count;
    private int m_depth;
    private ISocket? m_target;

    public int Available => 0;

    /// <summary>Opens a scope on this thread; dispose it after the lock is released.</summary>
    public static Scope Begin()
    {
        DeferredSends sends = s_current ??= new DeferredSends();
        sends.m_depth++;
        return new Scope(sends);
    }

    /// <summary>The socket to hand to a channel: the deferring one inside a scope, else <paramref name="socket"/> itself.</summary>
    public static ISocket Through(ISocket socket)
    {
        if (s_current is not { m_depth: > 0 } sends)
        {
            return socket;
        }

        sends.m_target = socket;
        return sends;
    }

    /// <summary>Holds a copy of the datagram.</summary>
    public void SendTo(byte[] buffer, int offset, int length, SocketAddress endpoint)
    {
        byte[] copy = Spare(length);
        buffer.AsSpan(offset, length).CopyTo(copy);
        Hold(copy, 0, length, endpoint);
    }

    /// <summary>Holds the datagram in <paramref name="buffer"/> itself, which the caller gives up.</summary>
    /// <returns>A buffer for the caller to go on with.</returns>
    public byte[] HandOver(byte[] buffer, int offset, int length, SocketAddress endpoint)
    {
        byte[] replacement = Spare(buffer.Length);
        Hold(buffer, offset, length, endpoint);
        return replacement;
    }

    public int ReceiveFrom(byte[] buffer, SocketAddress endpoint) => throw new NotSupportedException();

    public void Close()
    {
    }

    public void Dispose()
    {
    }

    /// <summary>The buffer kept in the next slot, taken out of it, or a new one when it is too short.</summary>
    private byte[] Spare(int length)
    {
        if (m_count == m_datagrams.Length)
        {
            Array.Resize(ref m_datagrams, m_count * 2);
            Array.Resize(ref m_sockets, m_count * 2);
            Array.Resize(ref m_spare, m_count * 2);
        }

        byte[]? spare = m_spare[m_count];
        m_spare[m_count] = null;
        return spare is not null && spare.Length >= length ? spare : new byte[Math.Max(length, BufferSize)];
    }

    private void Hold(byte[] buffer, int offset, int length, SocketAddress endpoint)
    {
        m_datagrams[m_count] = new OutgoingDatagram(buffer, offset, length, endpoint);
        m_sockets[m_count] = m_target;
        m_count++;
    }

    private void End()
    {
        if (--m_depth > 0)
        {
            return;
        }

        int count = m_count;
        m_count = 0;
        try
        {
            for (int first = 0; first < count;)
            {
                ISocket socket = m_sockets[first]!;
                int end = first + 1;
                while (end < count && ReferenceEquals(m_sockets[end], socket))
                {
                    end++;
                }

                socket.SendBatch(m_datagrams.AsSpan(first, end - first));
                first = end;
            }
        }
        finally
        {
            for (int i = 0; i < count; i++)
            {
                m_spare[i] = m_datagrams[i].Buffer;
                m_datagrams[i] = default;
                m_sockets[i] = null;
            }
        }
    }

    public readonly struct Scope(DeferredSends sends) : IDisposable
    {
        public void Dispose() => sends.End();
    }
}
