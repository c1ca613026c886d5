using System.Numerics;

namespace Drevik.Net;

public abstract partial class Channel
{
    /// <summary>Id of the large packet being reassembled; 0 before the first.</summary>
    public ulong LargePacketReceiveID { get; internal set; }

    public long LargePacketSize { get; internal set; }

    public long LargePacketOffset { get; internal set; }

    /// <summary>
    /// Reassembly buffer, grown on demand up to <see cref="UDPBase.LargePacketMaxSize"/>, so a connection
    /// that never receives a large packet holds none.
    /// </summary>
    public byte[] LargePacketReceiveBuffer { get; private set; } = [];

    internal void EnsureLargePacketCapacity(long size)
    {
        if (LargePacketReceiveBuffer.Length >= size)
        {
            return;
        }

        int capacity = (int)Math.Min(UDPBase.LargePacketMaxSize, Math.Max(4096, (long)BitOperations.RoundUpToPowerOf2((ulong)size)));
        LargePacketReceiveBuffer = new byte[capacity];
    }
}
