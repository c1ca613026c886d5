namespace Drevik.Net;

/// <summary>
/// Delivers every message exactly once and in the order sent. Each message gets a reliable sequence;
/// every datagram carries the cumulative acknowledgement and a 32-bit selective-acknowledgement field;
/// unacknowledged messages are resent at 1.5 x RTT x 1.2^n.
/// </summary>
/// <remarks>
/// Body of a datagram, four-byte fields least significant byte first: [sequence] acknowledgement,
/// selective acknowledgements, [framed message]. Only data datagrams carry a sequence and a message, so a
/// body longer than 12 bytes is a data datagram. Used under the connection lock.
/// </remarks>
public sealed partial class ReliableOrderedChannel : Channel
{
    public const double RTTResendFactor = 1.5;
    public const double RTTBackoffFactor = 1.2;

    /// <summary>How far ahead of the next expected sequence a message is still held back.</summary>
    public const int MaxReceiveAhead = 4096;

    /// <summary>
    /// Most bytes allocated for messages held back waiting for a gap to close; beyond it early messages wait for
    /// their resend.
    /// </summary>
    public const int MaxHeldBytes = 4 << 20;

    private const int FreeKept = 64;
    private const int FreeKeptSize = 2048;

    private const int ResendsPerUpdate = 32;
    private const int SelectiveAcks = 32;
    private const int SequenceSize = 4;
    /// <summary>The smallest body: an acknowledgement and its selective bits.</summary>
    internal const int AckSize = 8;
    private const int DataHeaderSize = SequenceSize + AckSize;

    private static readonly NanoTime s_firstTimeoutWithoutRtt = NanoTime.FromTicks(750_000_000);
    private static readonly NanoTime s_resendBaseWithoutRtt = NanoTime.FromTicks(500_000_000);

    private readonly RTT m_rtt;
    private readonly SequenceWindow<Transmission> m_sendQueue = new();
    private readonly SequenceWindow<Transmission> m_recvQueue = new();
    private readonly Stack<Transmission> m_free = new();
    private readonly NanoTime m_ackFrequency = NanoTime.FromTicks(1_000_000_000);
    private uint m_sendSeq;
    private uint m_ackedSeq;
    private uint m_recvSeq;
    private NanoTime m_lastAckTime;
    private bool m_needAck;
    private int m_heldBytes;

    public ReliableOrderedChannel(RTT rtt, IClock clock)
        : base(Type.Reliable, clock)
    {
        m_rtt = rtt;
        m_lastAckTime = clock.Now;
    }

    /// <summary>
    /// The shortest wait before a resend. The peer acknowledges once per pass of its own loop unless it has
    /// data to carry the acknowledgement, so where the round trip is far shorter than that pass (loopback,
    /// a LAN) 1.5 round trips would resend messages that are merely waiting for their acknowledgement.
    /// </summary>
    public NanoTime MinResendTimeout { get; set; }

    /// <summary>
    /// When set, a duplicate or an early message also owes an acknowledgement: a duplicate means the last
    /// one was lost, and an early one tells the sender, through the selective bits, what not to resend.
    /// The server sets it; a client acknowledges only what it delivers.
    /// </summary>
    public bool PromptAcknowledgements { get; set; }

    /// <summary>Messages sent and not yet acknowledged.</summary>
    public int Unacknowledged => m_sendQueue.Count;

    /// <summary>Messages received ahead of a gap and held back.</summary>
    public int HeldBack => m_recvQueue.Count;

    public override void Send(in SendRoute route, ReadOnlySpan<byte> data)
    {
        if (m_sendSeq == uint.MaxValue)
        {
            throw new InvalidOperationException("Reliable sequence numbers are used up; the connection must be renewed");
        }

        NanoTime now = Clock.Now;
        LastSentTime = now;
        m_lastAckTime = now;
        m_needAck = false;
        uint seq = ++m_sendSeq;
        bool measured;
        NanoTime timeout;
        lock (m_rtt)
        {
            measured = m_rtt.Ready;
            timeout = measured ? FirstTimeout(m_rtt.Estimate) : NanoTime.Max(MinResendTimeout, s_firstTimeoutWithoutRtt);
        }

        Transmission transmission = Rent(data);
        transmission.Timestamp = now;
        transmission.NextResend = now + timeout;
        transmission.TimedWithoutRtt = !measured;
        m_sendQueue.Add(seq, transmission);
        SendInternal(route, data, seq);
    }

    /// <summary>Resends what is due, then a pure acknowledgement when one is owed or a second went by without one.</summary>
    public override void Update(in SendRoute route)
    {
        if (m_sendSeq == 0 && m_recvSeq == 0)
        {
            return;
        }

        NanoTime now = Clock.Now;
        NanoTime r;
        bool measured;
        lock (m_rtt)
        {
            measured = m_rtt.Ready;
            r = measured ? m_rtt.Estimate : s_resendBaseWithoutRtt;
        }

        int looked = 0;
        for (int offset = 0; offset < m_sendQueue.Span && looked < ResendsPerUpdate; offset++)
        {
            if (m_sendQueue.AtOffset(offset) is not { } transmission)
            {
                continue;
            }

            looked++;
            if (transmission.TimedWithoutRtt && measured)
            {
                // A burst sent before the first round trip was measured would otherwise wait out the guess,
                // most of a second, for each message of it that was lost.
                transmission.TimedWithoutRtt = false;
                transmission.NextResend = NanoTime.Min(transmission.NextResend, transmission.Timestamp + FirstTimeout(r));
            }

            if (now < transmission.NextResend)
            {
                continue;
            }

            Resends++;
            SendInternal(route, transmission.Data, m_sendQueue.First + (uint)offset);
            transmission.Timestamp = now;
            double backoff = RTTResendFactor * Math.Pow(RTTBackoffFactor, transmission.ResendCount);
            transmission.NextResend = now + NanoTime.Max(MinResendTimeout, NanoTime.FromTicks((long)(r.Ticks * backoff)));
            transmission.ResendCount++;
            transmission.TimedWithoutRtt = false;
            MarkAcknowledgementSent(now);
        }

        if (m_needAck || now - m_lastAckTime > m_ackFrequency)
        {
            SendInternal(route, default, null);
            MarkAcknowledgementSent(now);
        }
    }

    /// <summary>Sends the pure acknowledgement owed for delivered messages now rather than at the next update.</summary>
    public void FlushAcknowledgement(in SendRoute route)
    {
        if (m_needAck)
        {
            SendInternal(route, default, null);
            MarkAcknowledgementSent(Clock.Now);
        }
    }

    private NanoTime FirstTimeout(NanoTime rtt) => NanoTime.Max(MinResendTimeout, NanoTime.FromTicks((long)(RTTResendFactor * rtt.Ticks)));

    public override string ToString()
    {
        NanoTime ago = Clock.Now - m_lastAckTime;
        return $"seq {PacketSequence} sendseq: {m_sendSeq} ackedseq: {m_ackedSeq} recvseq: {m_recvSeq} "
            + $"sendq: #{m_sendQueue.Count} [{Keys(m_sendQueue)}] recvq: #{m_recvQueue.Count} [{Keys(m_recvQueue)}] "
            + $"lastack: {m_lastAckTime.Ticks} ({ago.Ticks} ticks, {ago.AsSeconds:F2}s ago)";
    }

    private void SendInternal(in SendRoute route, ReadOnlySpan<byte> data, uint? seq)
    {
        Sends++;
        int bodyLength = (seq is null ? 0 : SequenceSize) + AckSize + data.Length;
        Span<byte> body = BeginDatagram(route.ConnectionID, bodyLength, out int headerSize);
        int offset = 0;
        if (seq is { } sequence)
        {
            WriteUInt32(body, ref offset, sequence);
        }

        WriteUInt32(body, ref offset, m_recvSeq);
        WriteUInt32(body, ref offset, SelectiveAcknowledgements());
        data.CopyTo(body[offset..]);
        SealAndSend(route, headerSize, bodyLength);
    }

    private uint SelectiveAcknowledgements() =>
        m_recvQueue.Count == 0 ? 0 : m_recvQueue.PresenceBits(m_recvSeq + 2, SelectiveAcks);

    private void MarkAcknowledgementSent(NanoTime now)
    {
        LastSentTime = Clock.Now;
        m_lastAckTime = now;
        m_needAck = false;
    }

    private static void WriteUInt32(Span<byte> span, ref int offset, uint value)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(span[offset..], value);
        offset += sizeof(uint);
    }

    private static string Keys(SequenceWindow<Transmission> queue)
    {
        var keys = new List<uint>(5);
        for (int offset = 0; offset < queue.Span && keys.Count < 5; offset++)
        {
            if (queue.AtOffset(offset) is not null)
            {
                keys.Add(queue.First + (uint)offset);
            }
        }

        return string.Join("; ", keys) + (queue.Count >= 6 ? "..." : "");
    }
}
