namespace Drevik.Net;

/// <summary>
/// One framed message per datagram, delivered in arrival order with no resends; every body that passes the
/// tag check is decoded.
/// </summary>
public sealed class UnreliableChannel(Channel.Type type, IClock clock) : Channel(type, clock)
{
    public UnreliableChannel(IClock clock)
        : this(Type.Unreliable, clock)
    {
    }

    public override void Update(in SendRoute route)
    {
    }

    public override void Receive(UDPBase cb, Header header, byte[] data, int offset, int size)
    {
        Received++;
        LastReceivedTime = Clock.Now;
        cb.Receive(header.ConnectionID, this, ChannelType, data, offset, size);
    }

    public override void Send(in SendRoute route, ReadOnlySpan<byte> data)
    {
        Sends++;
        LastSentTime = Clock.Now;
        data.CopyTo(BeginDatagram(route.ConnectionID, data.Length, out int headerSize));
        SealAndSend(route, headerSize, data.Length);
    }

    public override string ToString() => $"seq: {PacketSequence}";
}
