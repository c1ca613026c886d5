/*
 * Pins the byte layout of packet headers by writing them with the ClientHeader and ServerHeader
 * setters, comparing the hex, and reading them back through Header. Both layouts end in a
 * big-endian word with the channel in the top two bits and the sequence in the low 30; a client
 * header puts a four-byte connection ID before it.
 */
namespace Drevik.Net.Tests.Channels;

public class HeaderTests
{
    /// <summary>
    /// Channel 1 sets bit 30, so sequence 5 gives 40000005. A sequence of 2^30 is cut to 0 and 2^30
    /// + 5 to 5, without spilling into the channel bits.
    /// </summary>
    [Theory]
    [InlineData(4660u, 1u, 5u, "0000123440000005")]
    [InlineData(1u, 0u, 0u, "0000000100000000")]
    [InlineData(0xFFFFFFFFu, 1u, (1u << 30) - 1, "FFFFFFFF7FFFFFFF")]
    [InlineData(7u, 0u, 1u << 30, "0000000700000000")]
    [InlineData(7u, 0u, (1u << 30) + 5, "0000000700000005")]
    public void ClientHeader_WritesIdChannelAndLow30BitsOfTheSequence(uint id, uint channel, uint sequence, string hex)
    {
        var data = new byte[8];

        ClientHeader.SetConnectionID(data, id);
        ClientHeader.SetChannel(data, channel);
        ClientHeader.SetSequenceID(data, sequence);

        Assert.Equal(hex, Convert.ToHexString(data));
        var header = new Header(data, hasConnectionID: true);
        Assert.Equal((8, id, channel, sequence & ServerHeader.SequenceMask), (header.Size, header.ConnectionID, header.Channel, header.SequenceID));
    }

    [Theory]
    [InlineData(0u, (1u << 30) - 1, "3FFFFFFF")]
    [InlineData(1u, (1u << 30) + 1, "40000001")]
    [InlineData(1u, 5u, "40000005")]
    [InlineData(3u, 0u, "C0000000")]
    public void ServerHeader_WritesChannelAndLow30BitsOfTheSequence(uint channel, uint sequence, string hex)
    {
        var data = new byte[4];

        ServerHeader.SetChannel(data, channel);
        ServerHeader.SetSequenceID(data, sequence);

        Assert.Equal(hex, Convert.ToHexString(data));
        var header = new Header(data, hasConnectionID: false);
        Assert.Equal((4, 0u, channel, sequence & ServerHeader.SequenceMask), (header.Size, header.ConnectionID, header.Channel, header.SequenceID));
    }

    [Fact]
    public void Setters_LeaveTheOtherFieldAlone()
    {
        // Starting from set bits shows what each setter clears: sequence 0 keeps the top two bits,
        // C0000000, and channel 2 turns 3FFFFFFF into BFFFFFFF.
        byte[] data = Convert.FromHexString("FFFFFFFF");

        ServerHeader.SetSequenceID(data, 0);
        Assert.Equal("C0000000", Convert.ToHexString(data));

        data = Convert.FromHexString("3FFFFFFF");
        ServerHeader.SetChannel(data, 2);
        Assert.Equal("BFFFFFFF", Convert.ToHexString(data));
    }

    [Fact]
    public void Header_FromAServerHeader_TakesTheClientsOwnId()
    {
        Header header = new Header(Convert.FromHexString("40000009"), hasConnectionID: false).WithConnectionID(321);

        // Size stays 4 after the ID is filled in, because it tells where the body starts in the
        // received bytes.
        Assert.Equal((321u, 1u, 9u, 4), (header.ConnectionID, header.Channel, header.SequenceID, header.Size));
    }

    [Fact]
    public void Header_ShorterThanItsLayout_Throws()
    {
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => new Header(new byte[7], hasConnectionID: true));
    }
}
