/*
 * Tests the bundle that carries many movement updates in one message. The body has no count or
 * length: it is fixed-size updates laid end to end, so the reader derives their number from the
 * body's size. The tests compare a bundle with individually written updates, feed it uneven
 * lengths, and send it through the codec. Expected values are themselves decoded from bytes where
 * updates are compared, because writing rounds angles to 16-bit steps.
 */
using Drevik.Protocol.Match;

namespace Drevik.Protocol.Tests.Match;

public class PhysUpdateBundleTests
{
    [Fact]
    public void Bundle_IsTheUpdatesBackToBack()
    {
        PhysUpdate[] updates = [.. Enumerable.Range(0, 200).Select(i => Update(i))];
        var bundle = new PhysUpdateBundle { Updates = updates };
        var bytes = new byte[bundle.SizeSerialized];

        bundle.Write(bytes);

        Assert.Equal(200 * PhysUpdate.SizeSerialized, bytes.Length);
        var singles = new PhysUpdate[updates.Length];
        for (int i = 0; i < updates.Length; i++)
        {
            var single = new byte[PhysUpdate.SizeSerialized];
            updates[i].Write(single);
            Assert.Equal(single, bytes.AsSpan(i * PhysUpdate.SizeSerialized, PhysUpdate.SizeSerialized).ToArray());
            singles[i] = PhysUpdate.Read(single);
        }

        // Compared with the singly decoded updates, not the ones put in: a yaw of -179 degrees
        // lies between two steps and comes back slightly different.
        Assert.Equal(singles, PhysUpdateBundle.Read(bytes).Updates);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(14, 0)]
    [InlineData(15, 1)]
    [InlineData(31, 2)]
    [InlineData(44, 2)]
    [InlineData(45, 3)]
    public void Read_DecodesWholeUpdatesAndIgnoresTheRest(int length, int count)
    {
        // Fills every 15-byte stretch with its own number, counted from 1, so the ID byte of each
        // decoded update tells which stretch it came from. With 44 bytes, IDs 1 and 2 are read and
        // the last 14 bytes are ignored.
        byte[] bytes = [.. Enumerable.Range(0, length).Select(i => (byte)(i / PhysUpdate.SizeSerialized + 1))];

        PhysUpdate[] updates = PhysUpdateBundle.Read(bytes).Updates;

        Assert.Equal(Enumerable.Range(1, count).Select(id => (byte)id), updates.Select(u => u.ID));
    }

    [Fact]
    public void Codec_CarriesABundleWholeAfterOpcodeSixtyEight()
    {
        var codec = new CatalogueCodec();
        var bundle = new PhysUpdateBundle { Updates = [.. Enumerable.Range(0, 100).Select(i => Update(i))] };
        var sink = new System.Buffers.ArrayBufferWriter<byte>();

        codec.SerializePacket(sink, bundle);
        codec.Receive(sink.WrittenSpan.ToArray());

        Assert.Equal(2 + 100 * PhysUpdate.SizeSerialized, sink.WrittenCount);
        // The opcode goes out with its high byte first, unlike the little-endian fields in the
        // body.
        Assert.Equal([0x00, 0x44], sink.WrittenSpan[..2].ToArray());
        var received = Assert.IsType<PhysUpdateBundle>(Assert.Single(codec.Dispatched));
        Assert.Equal(PhysUpdateBundle.Read(sink.WrittenSpan[2..]).Updates, received.Updates);
    }

    [Fact]
    public void EmptyBundle_HasAnEmptyBody()
    {
        var sink = new System.Buffers.ArrayBufferWriter<byte>();

        PhysUpdateBundle.GetSerialize()(sink, new PhysUpdateBundle());

        Assert.Equal(0, sink.WrittenCount);
        Assert.Empty(PhysUpdateBundle.GetDeserialize()([]).Updates);
    }

    /// <summary>
    /// Positions stay inside the range of -512 to just under 512 and fall on whole 1/64 steps. The
    /// index must stay below 256 for the ID to remain distinct.
    /// </summary>
    private static PhysUpdate Update(int i) => new()
    {
        ID = (byte)i, Timestamp = (uint)(i * 20_000), X = i - 100, Y = i / 64f, Z = -i, RotY = i - 180, RotX = 45,
    };
}
