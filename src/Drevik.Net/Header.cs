namespace Drevik.Net;

/// <summary>The parsed plain header of a received datagram.</summary>
public readonly struct Header
{
    /// <summary>Parses the client layout when <paramref name="hasConnectionID"/>, else the server layout.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The datagram is shorter than the header.</exception>
    public Header(ReadOnlySpan<byte> data, bool hasConnectionID)
    {
        if (hasConnectionID)
        {
            Size = ClientHeader.Size;
            ConnectionID = ClientHeader.ConnectionID(data);
            SequenceID = ClientHeader.SequenceID(data);
            Channel = ClientHeader.Channel(data);
        }
        else
        {
            Size = ServerHeader.Size;
            SequenceID = ServerHeader.SequenceID(data);
            Channel = ServerHeader.Channel(data);
        }
    }

    private Header(int size, uint connectionID, uint sequenceID, uint channel)
    {
        Size = size;
        ConnectionID = connectionID;
        SequenceID = sequenceID;
        Channel = channel;
    }

    /// <summary>8 for the client layout, 4 for the server layout.</summary>
    public int Size { get; }

    /// <summary>From a client header; 0 after parsing a server header until the receiver sets its own.</summary>
    public uint ConnectionID { get; }

    public uint SequenceID { get; }

    /// <summary>The 2-bit channel; 2 and 3 name no channel.</summary>
    public uint Channel { get; }

    public Header WithConnectionID(uint connectionID) => new(Size, connectionID, SequenceID, Channel);
}
