namespace Drevik.Net;

/// <summary>
/// The shared state of both channels of a connection: send and receive times, counters and the
/// reassembly of large packets.
/// </summary>
/// <remarks>Used under the connection lock only, so nothing here locks itself.</remarks>
public abstract partial class Channel
{
    /// <summary>The delivery channel of a message; also its index in a connection and its 2-bit wire value.</summary>
    public enum Type
    {
        Reliable = 0,
        Unreliable = 1,
    }

    protected Channel(Type channelType, IClock clock)
    {
        ChannelType = channelType;
        Clock = clock;
        LastReceivedTime = clock.Now;
        LastSentTime = clock.Now;
    }

    public Type ChannelType { get; }

    public NanoTime LastReceivedTime { get; protected set; }

    public NanoTime LastSentTime { get; protected set; }

    /// <summary>Datagrams sent, resends and acknowledgements included.</summary>
    public int Sends { get; protected set; }

    /// <summary>Reliable resends.</summary>
    public int Resends { get; protected set; }

    /// <summary>Duplicate reliable messages received.</summary>
    public int Dup { get; protected set; }

    /// <summary>Reliable messages received ahead of order and held back.</summary>
    public int Future { get; protected set; }

    /// <summary>Datagrams received.</summary>
    public int Received { get; protected set; }

    protected IClock Clock { get; }

    public void ResetStatistics()
    {
        Sends = 0;
        Resends = 0;
        Dup = 0;
        Future = 0;
        Received = 0;
    }
}
