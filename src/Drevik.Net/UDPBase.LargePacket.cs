using Drevik.Net.InternalProtocol;

namespace Drevik.Net;

public abstract partial class UDPBase
{
    /// <summary>
    /// Takes one decoded piece into the reassembly state of <paramref name="channel"/> and dispatches the
    /// whole message once its last piece arrived.
    /// </summary>
    /// <remarks>
    /// A piece at offset 0 always starts a new message, even under the id being reassembled: ids restart with
    /// every connection, and a stale half message must not block a new one.
    /// </remarks>
    /// <exception cref="InvalidDataException">The piece does not fit the message being reassembled.</exception>
    protected void ReceiveLargePacket(
        uint connectionID, Channel channel, Channel.Type channelType, ReadOnlySpan<byte> payload, ParserEntry parser)
    {
        var piece = (LargePacket)parser.Deserialize(payload);
        if (piece.MessageID == channel.LargePacketReceiveID && piece.Offset != 0)
        {
            if (piece.Offset != channel.LargePacketOffset)
            {
                throw new InvalidDataException(
                    $"Large packet has invalid offset {piece.Offset}, expected {channel.LargePacketOffset}");
            }

            if (piece.TotalSize != channel.LargePacketSize)
            {
                throw new InvalidDataException(
                    $"Large packet has conflicting size {piece.TotalSize}, expected {channel.LargePacketSize}");
            }
        }
        else
        {
            StartLargePacket(channel, piece);
        }

        int length = piece.Payload.Length;
        if (channel.LargePacketOffset + length > channel.LargePacketSize)
        {
            throw new InvalidDataException(
                $"Large packet at offset {channel.LargePacketOffset} with size {length} would overflow expected length of {channel.LargePacketSize}");
        }

        piece.Payload.Span.CopyTo(channel.LargePacketReceiveBuffer.AsSpan((int)channel.LargePacketOffset));
        channel.LargePacketOffset += length;
        if (channel.LargePacketOffset == channel.LargePacketSize)
        {
            int size = (int)channel.LargePacketSize;
            byte[] whole = channel.LargePacketReceiveBuffer;
            channel.ReleaseLargePacketBuffer();
            Decode(connectionID, channel, channelType, whole, 0, size, insideLargePacket: true);
        }
    }

    private static void StartLargePacket(Channel channel, LargePacket piece)
    {
        if (piece.Offset != 0)
        {
            throw new InvalidDataException("Large packet started from nonzero offset");
        }

        if (piece.TotalSize > LargePacketMaxSize)
        {
            throw new InvalidDataException(
                $"Large packet has too large size {piece.TotalSize}, configured maximum is {LargePacketMaxSize}");
        }

        if (piece.TotalSize < sizeof(ushort))
        {
            throw new InvalidDataException($"Large packet has too small size {piece.TotalSize}");
        }

        channel.EnsureLargePacketCapacity(piece.TotalSize);
        channel.LargePacketSize = piece.TotalSize;
        channel.LargePacketOffset = 0;
        channel.LargePacketReceiveID = piece.MessageID;
    }
}
