/*
 * Checks the byte-level helpers by writing values through a shared offset, reading them back, and
 * converting between floats and fixed point. Expected bytes and numbers are spelled out, so a
 * change in byte order or rounding fails here even if writes and reads still agree with each
 * other.
 */
namespace Drevik.Net.Tests.Codec;

public class SerializationUtilsTests
{
    [Fact]
    public void WritesAndReads_AreBigEndianAndAdvanceTheOffset()
    {
        // 19 is the sum of the widths written below: 8 + 4 + 4 + 2 + 1.
        var buffer = new byte[19];
        int offset = 0;

        SerializationUtils.Write(buffer, ref offset, 0x0102030405060708L);
        SerializationUtils.Write(buffer, ref offset, -2);
        SerializationUtils.Write(buffer, ref offset, 0xA1B2C3D4u);
        SerializationUtils.Write(buffer, ref offset, (short)-300);
        SerializationUtils.Write(buffer, ref offset, (byte)0x7F);

        Assert.Equal(19, offset);
        // Negative values appear in two's complement: -2 is FFFFFFFE and -300 is 65536 - 300 =
        // 0xFED4.
        Assert.Equal(
            "0102030405060708FFFFFFFEA1B2C3D4FED47F",
            Convert.ToHexString(buffer));

        offset = 0;
        Assert.Equal(0x0102030405060708L, SerializationUtils.ReadLong(buffer, ref offset));
        Assert.Equal(-2, SerializationUtils.ReadInt(buffer, ref offset));
        Assert.Equal(0xA1B2C3D4u, SerializationUtils.ReadUInt(buffer, ref offset));
        Assert.Equal(-300, SerializationUtils.ReadShort(buffer, ref offset));
        Assert.Equal(0x7F, SerializationUtils.ReadByte(buffer, ref offset));
        Assert.Equal(19, offset);
    }

    [Fact]
    public void PastTheEnd_Fails()
    {
        var buffer = new byte[3];
        int offset = 0;

        Assert.ThrowsAny<ArgumentException>(() => SerializationUtils.Write(buffer, ref offset, 1));
        // One byte is left at offset 2, too few for a short.
        offset = 2;
        Assert.ThrowsAny<ArgumentException>(() => SerializationUtils.ReadShort(buffer, ref offset));
        offset = 3;
        Assert.ThrowsAny<IndexOutOfRangeException>(() => SerializationUtils.ReadByte(buffer, ref offset));
    }

    [Theory]
    [InlineData(1.5f, 6, 96)]
    [InlineData(-1.5f, 6, -96)]
    [InlineData(0.99f, 0, 0)]
    [InlineData(-0.99f, 0, 0)]
    [InlineData(512f, 6, -32768)]
    public void ToShort_TruncatesAndKeepsLow16Bits(float value, int fractionalBits, short expected)
    {
        // The value is scaled by 2^fractionalBits and cut toward zero: 1.5 * 64 = 96, while -0.99
        // gives 0, not -1. 512 * 64 = 32768 is 0x8000, which reads as -32768 in a short.
        Assert.Equal(expected, SerializationUtils.ToShort(value, fractionalBits));
    }

    [Theory]
    [InlineData(2.0f, 7, 0)]
    [InlineData(1.0f, 7, 128)]
    [InlineData(0.5f, 1, 1)]
    public void ToByte_TruncatesAndKeepsLow8Bits(float value, int fractionalBits, byte expected)
    {
        // 2.0 * 128 = 256 needs a ninth bit, so the low eight are 0.
        Assert.Equal(expected, SerializationUtils.ToByte(value, fractionalBits));
    }

    [Fact]
    public void FromFixedPoint_DividesByTheScale()
    {
        Assert.Equal(-1.5f, SerializationUtils.FromShort(-96, 6));
        Assert.Equal(1.0f, SerializationUtils.FromByte(128, 7));
        // Bytes are unsigned here, so 255 with seven fractional bits is just under 2.
        Assert.Equal(255f / 128, SerializationUtils.FromByte(255, 7));
    }
}
