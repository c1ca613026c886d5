using System.Buffers.Binary;
using System.Numerics;

namespace Drevik.Net;

public sealed partial class ReliableOrderedChannel
{
    /// <summary>
    /// Takes the acknowledgements of one decrypted body, then delivers its message if it is the next in
    /// order (with whatever held-back messages follow it), holds it back if it is early, or counts it as a
    /// duplicate.
    /// </summary>
    public override void Receive(UDPBase cb, Header header, byte[] data, int offset, int size)
    {
        Received++;

        // The connection drops (and logs, at a bounded rate) a body too short before it comes here.
        if (size < AckSize)
        {
            return;
        }

        LastReceivedTime = Clock.Now;
        uint d = 0;
        if (size > DataHeaderSize)
        {
            d = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(offset));
            offset += SequenceSize;
            size -= SequenceSize;
        }

        uint a = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(offset));
        uint b = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(offset + 4));
        TakeAcknowledgements(a, b);
        if (size == AckSize)
        {
            return;
        }

        int messageOffset = offset + AckSize;
        int messageSize = size - AckSize;
        if (d == m_recvSeq + 1)
        {
            Deliver(cb, header, data, messageOffset, messageSize, d);
        }
        else if (d <= m_recvSeq || m_recvQueue.Contains(d))
        {
            Dup++;
            m_needAck |= PromptAcknowledgements;
        }
        else if (MayHold && d - m_recvSeq <= MaxReceiveAhead)
        {
            Hold(d, data.AsSpan(messageOffset, messageSize));
        }
    }

    /// <summary>Lets go of the early messages held back; the connection is closing.</summary>
    internal override void ReleaseHeld()
    {
        base.ReleaseHeld();
        for (int offset = 0; offset < m_recvQueue.Span; offset++)
        {
            if (m_recvQueue.Remove(m_recvQueue.First + (uint)offset) is { } held)
            {
                Release(held);
            }
        }
    }

    /// <summary>
    /// Holds an early message back when its buffer fits the channel's share and the shared budget, both counted
    /// in the bytes allocated, not the message's; else it waits for its resend.
    /// </summary>
    private void Hold(uint d, ReadOnlySpan<byte> message)
    {
        Transmission held = Rent(message);
        int allocated = held.Message.Length;
        if (m_heldBytes + allocated > MaxHeldBytes || Budget?.TryTake(allocated) == false)
        {
            Return(held);
            return;
        }

        if (m_recvQueue.Count == 0)
        {
            m_recvQueue.DiscardBelow(m_recvSeq + 1);
        }

        m_recvQueue.Add(d, held);
        m_heldBytes += allocated;
        Future++;
        m_needAck |= PromptAcknowledgements;
    }

    private void Release(Transmission held)
    {
        m_heldBytes -= held.Message.Length;
        Budget?.Give(held.Message.Length);
        Return(held);
    }

    /// <remarks>
    /// Round-trip samples come only from messages never resent. Of those the cumulative acknowledgement
    /// covers, only a range in which nothing was resent counts: messages after a resent one waited at the
    /// receiver for it, so their time to acknowledgement is the time to repair a loss, not a round trip, and
    /// taking it would inflate the estimate and with it every resend timer. Selective acknowledgements give
    /// no sample either: a message far beyond a hole is reported only once the hole closed. Under heavy loss
    /// the estimate may then stand still; on the client the clock synchronisation keeps feeding it.
    /// </remarks>
    private void TakeAcknowledgements(uint a, uint b)
    {
        NanoTime now = Clock.Now;
        if (a > m_ackedSeq)
        {
            uint last = Math.Min(a, m_sendSeq);
            uint first = Math.Max(m_ackedSeq + 1, m_sendQueue.First);
            if (first <= last)
            {
                AcknowledgeRange(first, last, now);
            }

            m_ackedSeq = last;
            m_sendQueue.DiscardBelow(last + 1);
        }

        for (; b != 0; b &= b - 1)
        {
            int i = BitOperations.TrailingZeroCount(b);
            if (m_sendQueue.Remove(a + 2 + (uint)i) is { } acknowledged)
            {
                Return(acknowledged);
            }
        }
    }

    /// <summary>
    /// Gives back the messages from <paramref name="first"/> to <paramref name="last"/>, walking their slots
    /// rather than looking each up; the floor of the queue moves past them afterwards.
    /// </summary>
    private void AcknowledgeRange(uint first, uint last, NanoTime now)
    {
        if (m_sendQueue.Span == 0)
        {
            return;
        }

        int from = (int)(first - m_sendQueue.First);
        int to = (int)Math.Min(last - m_sendQueue.First, (uint)m_sendQueue.Span - 1u);

        bool sample = true;
        for (int offset = from; offset <= to && sample; offset++)
        {
            sample = m_sendQueue.AtOffset(offset) is not { ResendCount: > 0 };
        }

        if (sample)
        {
            lock (m_rtt)
            {
                for (int offset = from; offset <= to; offset++)
                {
                    if (m_sendQueue.AtOffset(offset) is { } acknowledged)
                    {
                        m_rtt.AddSample(now - acknowledged.Timestamp);
                    }
                }
            }
        }

        for (int offset = from; offset <= to; offset++)
        {
            if (m_sendQueue.AtOffset(offset) is { } acknowledged)
            {
                Return(acknowledged);
            }
        }
    }

    private void Deliver(UDPBase cb, Header header, byte[] data, int offset, int size, uint d)
    {
        m_recvSeq = d;
        cb.Receive(header.ConnectionID, this, ChannelType, data, offset, size);
        while (m_recvQueue.Remove(m_recvSeq + 1) is { } held)
        {
            m_recvSeq++;
            cb.Receive(header.ConnectionID, this, ChannelType, held.Message, 0, held.Length);
            Release(held);
        }

        m_recvQueue.DiscardBelow(m_recvSeq + 1);
        m_needAck = true;
    }

    private Transmission Rent(ReadOnlySpan<byte> message)
    {
        Transmission transmission = m_free.Count > 0 ? m_free.Pop() : new Transmission();
        transmission.Set(message);
        return transmission;
    }

    /// <remarks>Only a few small ones are kept for reuse: a burst's buffers, a peer's large ones, go back to the collector.</remarks>
    private void Return(Transmission transmission)
    {
        transmission.ResendCount = 0;
        if (m_free.Count < FreeKept && transmission.Message.Length <= FreeKeptSize)
        {
            m_free.Push(transmission);
        }
    }

    /// <summary>One message in a queue: a copy of the framed message and its resend state.</summary>
    /// <remarks>Recycled within the channel, so steady traffic allocates nothing.</remarks>
    internal sealed class Transmission
    {
        /// <summary>When the message last went out.</summary>
        public NanoTime Timestamp { get; set; }

        public NanoTime NextResend { get; set; }

        public uint ResendCount { get; set; }

        /// <summary>Its first resend was timed before any round trip was measured.</summary>
        public bool TimedWithoutRtt { get; set; }

        /// <summary>Holds the framed message in its first <see cref="Length"/> bytes.</summary>
        public byte[] Message { get; private set; } = [];

        public int Length { get; private set; }

        public ReadOnlySpan<byte> Data => Message.AsSpan(0, Length);

        public void Set(ReadOnlySpan<byte> message)
        {
            if (Message.Length < message.Length)
            {
                Message = new byte[Math.Max(64, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)message.Length))];
            }

            message.CopyTo(Message);
            Length = message.Length;
        }
    }
}
