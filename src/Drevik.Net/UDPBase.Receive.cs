using System.Buffers.Binary;
using Drevik.Net.InternalProtocol;

namespace Drevik.Net;

public abstract partial class UDPBase
{
    /// <summary>
    /// Decodes one framed message from <c>data[offset .. offset + size)</c> and dispatches it. Never throws:
    /// a failure is logged at a bounded rate and the message dropped; an unknown opcode is dropped without a word.
    /// </summary>
    /// <remarks>A message that does not decode is the sender's fault, not ours: its line has no stack trace.</remarks>
    public void Receive(uint connectionID, Channel channel, Channel.Type channelType, byte[] data, int offset, int size)
    {
        try
        {
            Decode(connectionID, channel, channelType, data, offset, size, insideLargePacket: false);
        }
        catch (Exception e)
        {
            if (PeerLines?.Allow() ?? true)
            {
                m_logger?.LogWarning($"Dropped a message from connection {connectionID} that did not decode: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private void Decode(
        uint connectionID, Channel channel, Channel.Type channelType, byte[] data, int offset, int size,
        bool insideLargePacket)
    {
        if (size < sizeof(ushort))
        {
            throw new InvalidDataException($"Message of {size} bytes is too short for an opcode");
        }

        if (offset < 0 || offset > data.Length - size)
        {
            throw new InvalidDataException(
                $"Message of {size} bytes at offset {offset} does not fit in a buffer of {data.Length} bytes");
        }

        ushort opcode = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset));
        if (!m_opcodeToParser.TryGetValue(opcode, out ParserEntry? entry))
        {
            return;
        }

        ReadOnlySpan<byte> body = data.AsSpan(offset + sizeof(ushort), size - sizeof(ushort));
        if (entry.Type == typeof(LargePacket))
        {
            if (insideLargePacket)
            {
                throw new InvalidDataException("Large packet carries another large packet");
            }

            ReceiveLargePacket(connectionID, channel, channelType, body, entry);
            return;
        }

        object message = entry.Deserialize(body);
        try
        {
            Dispatch(entry.Type, message, connectionID, channel.ChannelType);
        }
        catch (Exception e)
        {
            // Ours, not the sender's: the whole trace.
            m_logger?.LogException(e);
        }
    }
}
