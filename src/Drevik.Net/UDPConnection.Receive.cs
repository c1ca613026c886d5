using Drevik.Net.Crypto;

namespace Drevik.Net;

public sealed partial class UDPConnection
{
    /// <summary>What became of one received datagram.</summary>
    public enum DatagramResult
    {
        Delivered,
        NoSession,
        TooShort,
        BadTag,
        NoChannel,
        Replayed,
    }

    /// <summary>
    /// Opens one received datagram in place and hands its body to the channel its header names. The tag
    /// check is the only filter on who sent it. <paramref name="hasConnectionID"/> is true on the server,
    /// which receives client headers. The caller holds the connection lock.
    /// </summary>
    public DatagramResult Receive(UDPBase cb, SymmetricCrypto crypto, byte[] buffer, int size, bool hasConnectionID)
    {
        if (Key is null)
        {
            return DatagramResult.NoSession;
        }

        int headerSize = hasConnectionID ? ClientHeader.Size : ServerHeader.Size;
        if (size < headerSize + SymmetricCrypto.MacSize || size > buffer.Length)
        {
            return DatagramResult.TooShort;
        }

        var header = new Header(buffer, hasConnectionID);
        if (!hasConnectionID)
        {
            header = header.WithConnectionID(ID);
        }

        if (!crypto.Decrypt(Key, buffer, size, headerSize))
        {
            return DatagramResult.BadTag;
        }

        if (header.Channel >= Channels.Length)
        {
            return DatagramResult.NoChannel;
        }

        int bodySize = size - headerSize - SymmetricCrypto.MacSize;
        if (header.Channel == (int)Channel.Type.Reliable && bodySize < ReliableOrderedChannel.AckSize)
        {
            return DatagramResult.TooShort;
        }

        if (!m_replay[header.Channel].Accept(header.SequenceID))
        {
            Replayed++;
            return DatagramResult.Replayed;
        }

        Channels[header.Channel].Receive(cb, header, buffer, headerSize, bodySize);
        return DatagramResult.Delivered;
    }
}
