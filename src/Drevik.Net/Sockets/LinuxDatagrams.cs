using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Drevik.Net.Sockets;

/// <summary>
/// Several datagrams per system call on Linux: <c>recvmmsg</c> takes what is waiting once the first has come,
/// <c>sendmmsg</c> sends a run in one go. The plain socket calls remain the path elsewhere and whenever
/// these fail.
/// </summary>
internal static unsafe partial class LinuxDatagrams
{
    /// <summary>The most datagrams handed to one <c>sendmmsg</c>; longer runs take several calls.</summary>
    public const int MaxSendBatch = 64;

    private const int MsgWaitForOne = 0x10000;
    private const int EIntr = 4;
    private const int ENoSys = 38;
    private const int SockaddrStorageSize = 128;

    /// <summary>The kernel does not have the calls: the plain path from now on.</summary>
    public const int Unsupported = -2;

    /// <summary>The call failed otherwise: the plain path this time, which reports the failure its own way.</summary>
    public const int Failed = -1;

    /// <summary>The socket was shut down while the call waited.</summary>
    public const int Closed = -3;

    public static bool Available { get; } = OperatingSystem.IsLinux() && (RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64);

    /// <summary>Blocks until one datagram is there, then takes it and whatever else waits, up to the batch's capacity.</summary>
    /// <returns>Datagrams taken, their sizes and senders set in the batch, or <see cref="Failed"/>, <see cref="Unsupported"/> or <see cref="Closed"/>.</returns>
    public static int Receive(SafeSocketHandle socket, DatagramBatch batch)
    {
        int capacity = batch.Capacity;
        MessageHeader* headers = stackalloc MessageHeader[capacity];
        IoVector* vectors = stackalloc IoVector[capacity];
        byte* names = stackalloc byte[capacity * SockaddrStorageSize];
        for (int i = 0; i < capacity; i++)
        {
            byte[] buffer = batch.Buffer(i);
            vectors[i] = new IoVector { Base = Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(buffer)), Length = (nuint)buffer.Length };
            headers[i] = new MessageHeader { Header = new Message { Name = names + i * SockaddrStorageSize, NameLength = SockaddrStorageSize, Vectors = vectors + i, VectorCount = 1 } };
        }

        int taken;
        do
        {
            taken = recvmmsg(socket, headers, (uint)capacity, MsgWaitForOne, null);
        }
        while (taken < 0 && Marshal.GetLastPInvokeError() == EIntr);

        if (taken <= 0)
        {
            return taken < 0 && Marshal.GetLastPInvokeError() == ENoSys ? Unsupported : Failed;
        }

        // Closing the socket wakes the call with an empty entry that has no sender: no datagram.
        int datagrams = 0;
        while (datagrams < taken && headers[datagrams].Header.NameLength != 0)
        {
            datagrams++;
        }

        if (datagrams == 0)
        {
            return Closed;
        }

        taken = datagrams;
        for (int i = 0; i < taken; i++)
        {
            batch.SetSize(i, (int)headers[i].Length);
            System.Net.SocketAddress address = batch.Address(i);
            int nameLength = Math.Min((int)headers[i].Header.NameLength, address.Buffer.Length);
            new ReadOnlySpan<byte>(names + i * SockaddrStorageSize, nameLength).CopyTo(address.Buffer.Span);
            address.Size = nameLength;
        }

        return taken;
    }

    /// <summary>
    /// Sends the datagrams in order. One the system refuses is skipped, as a plain send's failure is ignored.
    /// </summary>
    /// <returns>How many were dealt with from the first on: all unless the calls are <see cref="Unsupported"/>.</returns>
    public static int Send(SafeSocketHandle socket, ReadOnlySpan<OutgoingDatagram> datagrams, out bool unsupported)
    {
        unsupported = false;
        int count = Math.Min(datagrams.Length, MaxSendBatch);
        MessageHeader* headers = stackalloc MessageHeader[count];
        IoVector* vectors = stackalloc IoVector[count];
        byte* names = stackalloc byte[count * SockaddrStorageSize];
        GCHandle* pins = stackalloc GCHandle[count];
        int pinned = 0;
        try
        {
            for (; pinned < count; pinned++)
            {
                OutgoingDatagram datagram = datagrams[pinned];
                pins[pinned] = GCHandle.Alloc(datagram.Buffer, GCHandleType.Pinned);
                byte* start = (byte*)pins[pinned].AddrOfPinnedObject() + datagram.Offset;
                ReadOnlySpan<byte> address = datagram.Address.Buffer.Span[..datagram.Address.Size];
                byte* name = names + pinned * SockaddrStorageSize;
                address.CopyTo(new Span<byte>(name, SockaddrStorageSize));
                vectors[pinned] = new IoVector { Base = start, Length = (nuint)datagram.Length };
                headers[pinned] = new MessageHeader { Header = new Message { Name = name, NameLength = (uint)address.Length, Vectors = vectors + pinned, VectorCount = 1 } };
            }

            int done = 0;
            while (done < count)
            {
                int sent = sendmmsg(socket, headers + done, (uint)(count - done), 0);
                if (sent > 0)
                {
                    done += sent;
                }
                else if (Marshal.GetLastPInvokeError() == ENoSys)
                {
                    unsupported = true;
                    return done;
                }
                else if (Marshal.GetLastPInvokeError() != EIntr)
                {
                    done++;
                }
            }

            return count;
        }
        finally
        {
            for (int i = 0; i < pinned; i++)
            {
                pins[i].Free();
            }
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int recvmmsg(SafeSocketHandle socket, MessageHeader* headers, uint count, int flags, void* timeout);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int sendmmsg(SafeSocketHandle socket, MessageHeader* headers, uint count, int flags);

    // Fields the system writes, or that stay zero as it wants them.
#pragma warning disable CS0649
    private struct IoVector
    {
        public void* Base;
        public nuint Length;
    }

    /// <summary><c>struct mmsghdr</c>: a <c>struct msghdr</c> and the bytes the call moved.</summary>
    private struct MessageHeader
    {
        public Message Header;
        public uint Length;
    }

    /// <summary><c>struct msghdr</c>.</summary>
    private struct Message
    {
        public void* Name;
        public uint NameLength;
        public IoVector* Vectors;
        public nuint VectorCount;
        public void* Control;
        public nuint ControlLength;
        public int Flags;
    }
#pragma warning restore CS0649
}
