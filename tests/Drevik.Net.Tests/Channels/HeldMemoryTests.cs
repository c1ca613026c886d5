/*
 * Checks the limits on what a channel stores for messages it cannot deliver yet. Ordered messages
 * are held by sending sequences from 2 upward while 1 is missing; large packets are tested through
 * the buffer their first piece would open. MayHold, the channel's own share and an optional
 * MemoryBudget shared between channels each decide whether something is kept.
 */
using System.Buffers.Binary;
using Drevik.Net.Tests.Codec;
using Drevik.Testing;

namespace Drevik.Net.Tests.Channels;

/// <summary>What a peer can make a receiver hold for it: nothing before it is admitted, within budgets after, counted in bytes allocated.</summary>
public sealed class HeldMemoryTests
{
    private readonly ManualClock m_clock = new();
    private readonly RecordingBase m_codec = new();

    [Theory]
    [InlineData(false, 100, 10, 0)]
    [InlineData(true, 100, 10, 10)]

    // Just over a power of two, each takes 64 KiB: the 4 MiB share holds 64, not the 128 their bytes would fit.
    [InlineData(true, 32769, 200, 64)]
    public void EarlyMessages_AreHeldWithinTheChannelsShare_CountedInAllocatedBytes(bool admitted, int size, int count, int held)
    {
        var channel = new ReliableOrderedChannel(new RTT(), m_clock) { MayHold = admitted };

        // Sequence 1 never arrives, so none of these can be delivered and each must be either held
        // or dropped.
        for (uint seq = 2; seq < 2 + count; seq++)
        {
            Receive(channel, seq, size);
        }

        Assert.Equal(held, channel.HeldBack);
        Assert.Empty(m_codec.Dispatched);
    }

    [Fact]
    public void SharedBudget_CapsAllChannelsTogether_AndIsGivenBackOnDeliveryAndRelease()
    {
        // Each message of 1000 bytes is counted as 1024, so 64 of them use up the 64 KiB. The
        // first channel takes it all and the second gets nothing.
        var budget = new MemoryBudget(64 * 1024);
        var first = new ReliableOrderedChannel(new RTT(), m_clock) { Budget = budget };
        var second = new ReliableOrderedChannel(new RTT(), m_clock) { Budget = budget };

        for (uint seq = 2; seq < 102; seq++)
        {
            Receive(first, seq, 1000);
        }

        for (uint seq = 2; seq < 102; seq++)
        {
            Receive(second, seq, 1000);
        }

        Assert.Equal(64, first.HeldBack);
        Assert.Equal(0, second.HeldBack);
        Assert.Equal(budget.Capacity, budget.Used);

        // Fills the gap, which delivers the held run and returns its memory to the budget.
        Receive(first, 1, 10);
        Assert.Equal(0, budget.Used);
        // The second channel still lacks sequence 1, so this one is held, now that there is room.
        // ReleaseHeld must then return its share without any delivery.
        Receive(second, 102, 1000);
        Assert.Equal(1, second.HeldBack);
        second.ReleaseHeld();
        Assert.Equal(0, budget.Used);
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, 8192)]
    public void LargePacket_FromAGuestOrBeyondTheBudget_IsRefusedWithoutABuffer(bool admitted, int? budget)
    {
        // The guest case has no budget at all, so MayHold alone has to refuse it; the admitted
        // case is stopped by the 8192 bytes.
        var channel = new UnreliableChannel(m_clock) { MayHold = admitted, Budget = budget is { } bytes ? new MemoryBudget(bytes) : null };
        m_codec.RegisterType<InternalProtocol.LargePacket>();
        byte[] framed = Framing.Frame(m_codec, new InternalProtocol.LargePacket
        {
            MessageID = 1,
            TotalSize = UDPBase.LargePacketMaxSize,
            Payload = new byte[UDPBase.LargePacketPiece],
        });

        // Only the first piece arrives, but it announces the full TotalSize, and the refusal must
        // come before a buffer of that size exists.
        m_codec.Receive(1, channel, channel.ChannelType, framed, 0, framed.Length);

        Assert.Empty(channel.LargePacketReceiveBuffer);
        Assert.Contains("did not decode", Assert.Single(m_codec.Log.Lines).Message);
    }

    /// <summary>A data body: sequence, no acknowledgements, then <paramref name="size"/> message bytes.</summary>
    private void Receive(ReliableOrderedChannel channel, uint seq, int size)
    {
        // Twelve header bytes: four for the sequence, then eight of acknowledgement data left at
        // zero.
        byte[] body = new byte[12 + size];
        BinaryPrimitives.WriteUInt32LittleEndian(body, seq);
        channel.Receive(m_codec, default, body, 0, body.Length);
    }
}
