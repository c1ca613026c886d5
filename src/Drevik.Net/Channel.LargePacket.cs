using System.Numerics;

namespace Drevik.Net;

public abstract partial class Channel
{
    /// <summary>Id of the large packet being reassembled; 0 before the first.</summary>
    public ulong LargePacketReceiveID { get; internal set; }

    public long LargePacketSize { get; internal set; }

    public long LargePacketOffset { get; internal set; }

    /// <summary>
    /// Reassembly buffer, grown on demand up to <see cref="UDPBase.LargePacketMaxSize"/> and let go once its
    /// message is whole, so a connection that is not receiving a large packet holds none.
    /// </summary>
    public byte[] LargePacketReceiveBuffer { get; private set; } = [];

    /// <summary>
    /// False until the connection is admitted: then nothing beyond the datagram in hand is held for it, no
    /// early message and no part of a large packet.
    /// </summary>
    internal bool MayHold { get; set; } = true;

    /// <summary>What held buffers are taken from, shared with other connections; unbounded when null.</summary>
    internal MemoryBudget? Budget { get; set; }

    /// <exception cref="InvalidDataException">The connection may hold nothing yet, or the budget has no room.</exception>
    internal void EnsureLargePacketCapacity(long size)
    {
        if (LargePacketReceiveBuffer.Length >= size)
        {
            return;
        }

        if (!MayHold)
        {
            throw new InvalidDataException("Large packet from a connection not admitted yet");
        }

        int capacity = (int)Math.Min(UDPBase.LargePacketMaxSize, Math.Max(4096, (long)BitOperations.RoundUpToPowerOf2((ulong)size)));
        ReleaseLargePacketBuffer();
        if (Budget?.TryTake(capacity) == false)
        {
            throw new InvalidDataException($"No room for a large packet of {size} bytes: the receive budget is used up");
        }

        LargePacketReceiveBuffer = new byte[capacity];
    }

    /// <summary>Lets the reassembly buffer go and gives its bytes back to the budget.</summary>
    internal void ReleaseLargePacketBuffer()
    {
        Budget?.Give(LargePacketReceiveBuffer.Length);
        LargePacketReceiveBuffer = [];
    }

    /// <summary>Lets go of everything held for the peer and holds nothing more; the connection is closing.</summary>
    internal virtual void ReleaseHeld()
    {
        MayHold = false;
        ReleaseLargePacketBuffer();
    }
}
