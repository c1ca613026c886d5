using System.Net;

namespace Drevik.Net.Sockets;

/// <summary>
/// Holds back the datagrams sealed under a connection lock and sends them once the lock is released, so the
/// lock is held for the sealing, not for the system calls: a receive thread waiting for the same connection
/// is not kept waiting behind a burst of sends.
/// </summary>
/// <remarks>
/// Per thread. A scope opens with <see cref="Begin"/>; the datagrams go out, in order, when the outermost
/// scope ends. Buffers are reused, so steady traffic allocates nothing.
/// </remarks>
internal sealed class DeferredSends : ISocket
{
    [ThreadStatic]
    private static DeferredSends? s_current;

    private readonly List<Pending> m_pending = [];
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

    public void SendTo(byte[] buffer, int offset, int length, SocketAddress endpoint)
    {
        if (m_count == m_pending.Count)
        {
            m_pending.Add(new Pending());
        }

        m_pending[m_count++].Set(m_target!, buffer.AsSpan(offset, length), endpoint);
    }

    public int ReceiveFrom(byte[] buffer, SocketAddress endpoint) => throw new NotSupportedException();

    public void Close()
    {
    }

    public void Dispose()
    {
    }

    private void End()
    {
        if (--m_depth > 0)
        {
            return;
        }

        int count = m_count;
        m_count = 0;
        for (int i = 0; i < count; i++)
        {
            Pending pending = m_pending[i];
            pending.Socket!.SendTo(pending.Buffer, 0, pending.Length, pending.Address!);
            pending.Clear();
        }
    }

    public readonly struct Scope(DeferredSends sends) : IDisposable
    {
        public void Dispose() => sends.End();
    }

    private sealed class Pending
    {
        public ISocket? Socket { get; private set; }

        public SocketAddress? Address { get; private set; }

        public byte[] Buffer { get; private set; } = new byte[1536];

        public int Length { get; private set; }

        public void Set(ISocket socket, ReadOnlySpan<byte> datagram, SocketAddress address)
        {
            if (Buffer.Length < datagram.Length)
            {
                Buffer = new byte[datagram.Length];
            }

            datagram.CopyTo(Buffer);
            Length = datagram.Length;
            Socket = socket;
            Address = address;
        }

        public void Clear()
        {
            Socket = null;
            Address = null;
        }
    }
}
