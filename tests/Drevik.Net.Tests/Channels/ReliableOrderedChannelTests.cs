/*
 * Runs two ReliableOrderedChannel ends, A and B, against each other without a network and checks
 * ordering, acknowledgement, resending and round-trip sampling. Sending on an end leaves sealed
 * datagrams in its CapturingSocket; a test picks which of them to deliver, in what order and how
 * often, so loss and reordering are just choices of index. Time moves only when a test advances
 * the shared manual clock, and resends or due acknowledgements happen only when Update or
 * FlushAcknowledgement is called afterwards.
 */
using System.Buffers.Binary;
using System.Net;
using Drevik.Net.Crypto;
using Drevik.Net.Sockets;
using Drevik.Net.Tests.Codec;
using Drevik.Testing;

namespace Drevik.Net.Tests.Channels;

public class ReliableOrderedChannelTests
{
    private static readonly byte[] s_key = Enumerable.Range(9, 32).Select(i => (byte)i).ToArray();
    private static readonly SocketAddress s_peer = new IPEndPoint(IPAddress.Loopback, 5000).Serialize();

    private readonly ManualClock m_clock = new();
    private readonly SymmetricCrypto m_crypto = new();
    private readonly CapturingSocket m_fromA = new();
    private readonly CapturingSocket m_fromB = new();
    /// <summary>
    /// Kept in a field because tests read its estimate or feed it a sample; B's is not inspected.
    /// </summary>
    private readonly RTT m_rttA = new();
    private readonly RecordingLogger m_log = new();
    /// <summary>
    /// Frames the messages for A and receives for both ends, so whatever either channel dispatches
    /// is recorded here.
    /// </summary>
    private readonly RecordingBase m_codecB = new();
    private readonly ReliableOrderedChannel m_a;
    private readonly ReliableOrderedChannel m_b;
    private readonly SendRoute m_toB;
    private readonly SendRoute m_toA;

    public ReliableOrderedChannelTests()
    {
        m_a = new ReliableOrderedChannel(m_rttA, m_clock);
        m_b = new ReliableOrderedChannel(new RTT(), m_clock);
        m_codecB.RegisterType<TextMessage>();
        // A route is named after its destination but uses the sender's socket: what goes to B is
        // captured in m_fromA.
        m_toB = new SendRoute(m_fromA, s_peer, m_crypto, s_key, null);
        m_toA = new SendRoute(m_fromB, s_peer, m_crypto, s_key, null);
    }

    /// <summary>
    /// Evaluated anew on each read, so a test can look before and after a delivery.
    /// </summary>
    private IEnumerable<int> Delivered => m_codecB.Dispatched.Select(d => ((TextMessage)d.Message).Number);

    [Fact]
    public void FirstMessage_HasSequenceOneThenAcknowledgementAndBitfield()
    {
        byte[] framed = Framed(1);

        m_a.Send(m_toB, framed);

        byte[] body = Open(m_fromA.Sent[0].Datagram);
        // The 24 hex digits are three little-endian 32-bit fields: sequence 1, acknowledgement 0
        // and an empty bitfield. The framed message follows unchanged.
        Assert.Equal("010000000000000000000000" + Convert.ToHexString(framed), Convert.ToHexString(body));
        Assert.Equal(1, m_a.Unacknowledged);
    }

    /// <summary>Each datagram waits in the buffer it was sealed in; the next one must not be sealed over it.</summary>
    [Fact]
    public void SendsHeldBackInOneScope_EachArriveAsSent()
    {
        using (DeferredSends.Begin())
        {
            // Only the socket is swapped; each datagram is still sealed when Send is called, not
            // when the scope ends.
            SendRoute deferred = m_toB with { Socket = DeferredSends.Through(m_fromA) };
            for (int i = 1; i <= 3; i++)
            {
                m_a.Send(deferred, Framed(i));
            }

            Assert.Empty(m_fromA.Sent);
        }

        for (int i = 0; i < 3; i++)
        {
            DeliverToB(i);
        }

        Assert.Equal([1, 2, 3], Delivered);
    }

    [Fact]
    public void Unacknowledged_WithoutRtt_IsResentAfter075Then075Then09Seconds()
    {
        m_a.Send(m_toB, Framed(1));
        var resentAt = new List<double>();

        // Steps of one millisecond give resend times exact to the step. They are recorded from the
        // integer counter, not from summed clock advances, so they can be compared for equality.
        for (int ms = 1; ms <= 2500; ms++)
        {
            m_clock.AdvanceSeconds(0.001);
            int before = m_fromA.Sent.Count;
            UpdateA();
            if (m_fromA.Sent.Count > before)
            {
                resentAt.Add(ms / 1000.0);
            }
        }

        Assert.Equal(new[] { 0.75, 1.5, 2.4 }, resentAt);
        // A resend keeps its original sequence number, which is how the receiver recognises a
        // duplicate.
        Assert.All(m_fromA.Sent, sent => Assert.Equal(1u, BinaryPrimitives.ReadUInt32LittleEndian(Open(sent.Datagram))));
    }

    /// <summary>
    /// A burst goes out before any round trip is known; once the first acknowledgement measures one, a message of
    /// the burst that was lost is resent 1.5 round trips after it went, not after the guess of 0.75 s.
    /// </summary>
    [Fact]
    public void LostBeforeTheFirstRoundTrip_IsResentByTheRoundTripMeasuredSince()
    {
        m_a.Send(m_toB, Framed(1));
        m_a.Send(m_toB, Framed(2));
        // This delay becomes the measured round trip of 10 ms, so message 2 is due at 15 ms.
        m_clock.AdvanceSeconds(0.01);
        DeliverToB(0);
        m_b.FlushAcknowledgement(m_toA);
        DeliverToA(m_fromB.Sent[^1].Datagram);
        // Drops the two first sends, so the next datagram to appear is the resend.
        m_fromA.Clear();
        double? resentAt = null;

        // Starts at 11 because the clock already stands at 10 ms.
        for (int ms = 11; ms <= 800 && resentAt is null; ms++)
        {
            m_clock.AdvanceSeconds(0.001);
            UpdateA();
            if (m_fromA.Sent.Count > 0)
            {
                resentAt = ms / 1000.0;
            }
        }

        Assert.Equal(0.015, resentAt);
        Assert.Equal(2u, BinaryPrimitives.ReadUInt32LittleEndian(Open(Assert.Single(m_fromA.Sent).Datagram)));
    }

    [Fact]
    public void Gap_HoldsLaterMessagesAndAcknowledgesThemSelectively()
    {
        for (int i = 1; i <= 4; i++)
        {
            m_a.Send(m_toB, Framed(i));
        }

        // Indices count from zero: messages 1, 3 and 4 arrive and 2 is missing.
        DeliverToB(0);
        DeliverToB(2);
        DeliverToB(3);

        Assert.Equal(new[] { 1 }, Delivered);
        Assert.Equal(2, m_b.Future);
        Assert.Equal(2, m_b.HeldBack);
        UpdateB();
        byte[] ack = Open(m_fromB.Sent[^1].Datagram);
        Assert.Equal(8, ack.Length);
        // The first field acknowledges the unbroken run, which ends at 1. The two set bits report
        // the held messages 3 and 4; the missing 2 has no bit.
        Assert.Equal(1u, BinaryPrimitives.ReadUInt32LittleEndian(ack));
        Assert.Equal(0b11u, BinaryPrimitives.ReadUInt32LittleEndian(ack.AsSpan(4)));

        // Message 2 closes the gap and releases 3 and 4 in the same call.
        DeliverToB(1);

        Assert.Equal(new[] { 1, 2, 3, 4 }, Delivered);
        Assert.Equal(0, m_b.HeldBack);
    }

    [Fact]
    public void Duplicates_AreCountedAndDropped()
    {
        m_a.Send(m_toB, Framed(1));
        m_a.Send(m_toB, Framed(2));
        m_a.Send(m_toB, Framed(3));

        // The second copy of 2 repeats a message that is still held, the second copy of 1 one that
        // was already delivered. Both kinds count towards Dup.
        DeliverToB(1);
        DeliverToB(1);
        DeliverToB(0);
        DeliverToB(0);
        DeliverToB(2);

        Assert.Equal(new[] { 1, 2, 3 }, Delivered);
        Assert.Equal(2, m_b.Dup);
    }

    [Fact]
    public void Acknowledgement_ToFive_EmptiesTheQueueAndSamplesEachNeverResentMessage()
    {
        // Sends go out at 0, 10, 20, 30 and 40 ms and the acknowledgement returns at 50 ms. The
        // samples are 50, 40, 30, 20 and 10 ms, with a mean of 30 ms, or 30,000,000 nanosecond
        // ticks.
        for (int i = 1; i <= 5; i++)
        {
            m_a.Send(m_toB, Framed(i));
            m_clock.AdvanceSeconds(0.010);
        }

        for (int i = 0; i < 5; i++)
        {
            DeliverToB(i);
        }

        UpdateB();
        DeliverToA(m_fromB.Sent[^1].Datagram);

        Assert.Equal(0, m_a.Unacknowledged);
        Assert.True(m_rttA.Ready);
        Assert.Equal(NanoTime.FromTicks(30_000_000), m_rttA.Estimate);
    }

    [Fact]
    public void Acknowledgement_OfARangeWithAResend_TakesNoSample()
    {
        m_a.Send(m_toB, Framed(1));
        m_a.Send(m_toB, Framed(2));
        // Past the first timeout of 0.75 s, so UpdateA resends both messages as datagrams 2 and 3.
        m_clock.AdvanceSeconds(0.8);
        UpdateA();
        // B gets the first copy of message 2 and the resent copy of message 1. An acknowledgement
        // does not say which copy it answers, so timing a resent message could give a false round
        // trip.
        DeliverToB(1);
        DeliverToB(2);
        UpdateB();

        DeliverToA(m_fromB.Sent[^1].Datagram);

        Assert.Equal(0, m_a.Unacknowledged);
        Assert.False(m_rttA.Ready);
    }

    [Fact]
    public void BodyOfNineToTwelveBytes_IsAnAcknowledgementWhoseRestCountsAsDuplicate()
    {
        // Ten bytes are more than the 8 of a pure acknowledgement and fewer than the 12 that
        // precede a message, so nothing is dispatched and Dup goes up by one.
        byte[] body = [0, 0, 0, 0, 0, 0, 0, 0, 0x01, 0x01];

        m_b.Receive(m_codecB, default, body, 0, body.Length);

        Assert.Empty(m_codecB.Dispatched);
        Assert.Equal(1, m_b.Dup);
    }

    [Fact]
    public void TooShortBody_IsDropped()
    {
        // One byte short of the smallest valid body; it still counts as received.
        m_b.Receive(m_codecB, default, new byte[7], 0, 7);

        Assert.Empty(m_codecB.Dispatched);
        Assert.Equal(1, m_b.Received);
    }

    [Fact]
    public void UnusedChannel_SendsNoAcknowledgements()
    {
        // Far longer than the one-second acknowledgement interval, which does not apply to a
        // channel that has neither sent nor received.
        m_clock.AdvanceSeconds(5);

        UpdateA();

        Assert.Empty(m_fromA.Sent);
    }

    [Fact]
    public void QuietChannel_SendsAPureAcknowledgementEverySecond()
    {
        m_a.Send(m_toB, Framed(1));
        DeliverToB(0);
        UpdateB();
        // Taken after the first acknowledgement has gone out, so the count below grows only
        // through the timer: not at 0.99 s, but at 1.01 s.
        int acks = m_fromB.Sent.Count;

        m_clock.AdvanceSeconds(0.99);
        UpdateB();
        Assert.Equal(acks, m_fromB.Sent.Count);
        m_clock.AdvanceSeconds(0.02);
        UpdateB();

        Assert.Equal(acks + 1, m_fromB.Sent.Count);
        Assert.Equal(8, Open(m_fromB.Sent[^1].Datagram).Length);
    }

    [Fact]
    public void Update_ResendsOnlyTheLowest32()
    {
        for (int i = 1; i <= 40; i++)
        {
            m_a.Send(m_toB, Framed(i));
        }

        m_fromA.Clear();
        // After one second all 40 messages are overdue, yet a single Update resends sequences 1 to
        // 32 and leaves the other 8.
        m_clock.AdvanceSeconds(1);

        UpdateA();

        uint[] resent = m_fromA.Sent.Select(s => BinaryPrimitives.ReadUInt32LittleEndian(Open(s.Datagram))).ToArray();
        Assert.Equal(Enumerable.Range(1, 32).Select(i => (uint)i), resent);
        Assert.Equal(32, m_a.Resends);
    }

    [Fact]
    public void MessageFarAhead_IsNotHeld()
    {
        byte[] body = new byte[12 + 4];
        // B has received nothing, so this sequence lies beyond its receive window. It is dropped
        // without being held or counted in Future.
        BinaryPrimitives.WriteUInt32LittleEndian(body, ReliableOrderedChannel.MaxReceiveAhead + 2);
        body[12] = 0x01;
        body[13] = 0x01;

        m_b.Receive(m_codecB, default, body, 0, body.Length);

        Assert.Equal(0, m_b.HeldBack);
        Assert.Equal(0, m_b.Future);
    }

    [Fact]
    public void AcknowledgementBeyondWhatWasSent_IsHarmless()
    {
        m_a.Send(m_toB, Framed(1));
        byte[] bogus = new byte[8];
        // Claims receipt of every possible sequence. Message 1 leaves the queue, but message 2,
        // sent afterwards, must still be tracked as unacknowledged.
        BinaryPrimitives.WriteUInt32LittleEndian(bogus, uint.MaxValue);

        m_a.Receive(m_codecB, default, bogus, 0, 8);
        m_a.Send(m_toB, Framed(2));

        Assert.Equal(1, m_a.Unacknowledged);
    }

    [Fact]
    public void ToString_SummarisesTheState()
    {
        for (int i = 1; i <= 7; i++)
        {
            m_a.Send(m_toB, Framed(i));
        }

        m_clock.AdvanceSeconds(0.5);

        // The queue listing stops after five entries, though #7 gives the full count. The last
        // acknowledgement time is still the channel's creation, half a second before now.
        Assert.Equal(
            $"seq 7 sendseq: 7 ackedseq: 0 recvseq: 0 sendq: #7 [1; 2; 3; 4; 5...] recvq: #0 [] lastack: {m_clock.Now.Ticks - 500_000_000} (500000000 ticks, 0.50s ago)",
            m_a.ToString());
    }

    [Fact]
    public void MinResendTimeout_HoldsResendsBackWhenTheRoundTripIsTiny()
    {
        // With a 1 ms round trip a resend would be due after 1.5 ms; the minimum of 20 ms
        // overrides that. The checks fall just before it, at 19.9 ms, and just after, at 20.1 ms.
        m_rttA.AddSample(NanoTime.Seconds(0.001));
        m_a.MinResendTimeout = NanoTime.Seconds(0.02);
        m_a.Send(m_toB, Framed(1));

        m_clock.AdvanceSeconds(0.0199);
        UpdateA();
        Assert.Equal(0, m_a.Resends);
        m_clock.AdvanceSeconds(0.0002);
        UpdateA();

        Assert.Equal(1, m_a.Resends);
    }

    [Fact]
    public void FlushAcknowledgement_SendsTheOwedAcknowledgementOnce()
    {
        m_a.Send(m_toB, Framed(1));
        DeliverToB(0);

        m_b.FlushAcknowledgement(m_toA);
        // Nothing is owed any more, so this call sends nothing; the UpdateB below likewise stays
        // silent.
        m_b.FlushAcknowledgement(m_toA);

        byte[] ack = Open(Assert.Single(m_fromB.Sent).Datagram);
        Assert.Equal(1u, BinaryPrimitives.ReadUInt32LittleEndian(ack));
        UpdateB();
        Assert.Single(m_fromB.Sent);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Duplicate_ForcesAnAcknowledgementOnlyWithPromptAcknowledgements(bool prompt, int acks)
    {
        m_b.PromptAcknowledgements = prompt;
        m_a.Send(m_toB, Framed(1));
        DeliverToB(0);
        // Settles the acknowledgement owed for the first delivery. With the socket cleared as
        // well, whatever is captured later was caused by the duplicate.
        m_b.FlushAcknowledgement(m_toA);
        m_fromB.Clear();

        DeliverToB(0);
        m_b.FlushAcknowledgement(m_toA);

        Assert.Equal(acks, m_fromB.Sent.Count);
    }

    private byte[] Framed(int number) => Framing.Frame(m_codecB, new TextMessage { Number = number });

    private void UpdateA() => m_a.Update(m_toB);

    private void UpdateB() => m_b.Update(m_toA);

    /// <summary>
    /// The index counts A's datagrams since the last Clear, resends included.
    /// </summary>
    private void DeliverToB(int index) => Deliver(m_b, m_fromA.Sent[index].Datagram);

    private void DeliverToA(byte[] datagram) => Deliver(m_a, datagram);

    private void Deliver(ReliableOrderedChannel to, byte[] datagram)
    {
        // Decryption works in place, so a copy keeps the captured datagram sealed and lets a test
        // deliver it again.
        byte[] copy = (byte[])datagram.Clone();
        Assert.True(m_crypto.Decrypt(s_key, copy, copy.Length, 4));
        // The body lies between a 4-byte header and 4 trailing bytes, hence the length minus 8.
        to.Receive(m_codecB, new Header(copy, hasConnectionID: false), copy, 4, copy.Length - 8);
    }

    /// <summary>
    /// Returns the plain body of a captured datagram without delivering it, so looking at it
    /// changes neither channel.
    /// </summary>
    private byte[] Open(byte[] datagram)
    {
        byte[] copy = (byte[])datagram.Clone();
        Assert.True(m_crypto.Decrypt(s_key, copy, copy.Length, 4));
        return copy[4..^4];
    }
}
