/*
 * Pins the 15-byte movement record: its layout, its rounding and its behaviour at the edges of its
 * range. Positions and angles are stored as signed 16-bit step counts, so values are truncated
 * toward zero and those out of range wrap around. Tables give exact stored and decoded values for
 * chosen inputs, and a seeded random run checks the error bounds between them. Most of these tests
 * go through RoundTrip, which writes an update and reads it back, while the remaining ones cover
 * framing, short buffers and the vector accessors.
 */
using Drevik.Protocol.Match;

namespace Drevik.Protocol.Tests.Match;

public class PhysUpdateTests
{
    /// <summary>
    /// A signed 16-bit count of these steps reaches from -512 to 32767 / 64 = 511.984375.
    /// </summary>
    private const float PositionStep = 1f / 64;
    private const float YawStep = 360f / 65536;
    /// <summary>
    /// Pitch spreads half a turn over the 65536 values, so its step is half as wide as the yaw
    /// step, and angles 180 degrees apart are stored alike.
    /// </summary>
    private const float PitchStep = 90f / 32768;

    [Fact]
    public void Write_LaysOutFifteenLittleEndianBytes()
    {
        var update = new PhysUpdate
        {
            ID = 0xAB, Timestamp = 0x01020304, X = 1, Y = -1, Z = 600, RotY = 270, RotX = 45,
        };
        var bytes = new byte[PhysUpdate.SizeSerialized];

        update.Write(bytes);

        // In order: ID, four timestamp bytes, X, Y, Z, then yaw before pitch. X = 1 is 64 steps,
        // stored as 40 00, and Z = 600 is 38400 steps, stored as 00 96, which reads back as a
        // negative number.
        Assert.Equal("AB0403020140 00C0FF0096 00C00040".Replace(" ", ""), Convert.ToHexString(bytes));
    }

    [Fact]
    public void Codec_FramesTheUpdateAfterOpcodeFive()
    {
        var codec = new CatalogueCodec();
        var sink = new System.Buffers.ArrayBufferWriter<byte>();

        codec.SerializePacket(sink, new PhysUpdate { ID = 1, X = 1, RotX = 45 });

        Assert.Equal("0005" + "01000000004000000000000000" + "0040", Convert.ToHexString(sink.WrittenSpan));
    }

    [Fact]
    public void Read_TakesTheFirstFifteenBytes()
    {
        // The two EE bytes lie past the record and must not affect the result. 00 80 is -32768,
        // the lowest step, which means -512 for a position and -180 for yaw; 00 C0 is -16384, or
        // -45 degrees of pitch.
        byte[] bytes = Body.Hex("07 FF FF FF FF C0 FF 00 80 FF 7F 00 80 00 C0 EE EE");

        PhysUpdate update = PhysUpdate.Read(bytes);

        Assert.Equal(new PhysUpdate
        {
            ID = 7, Timestamp = uint.MaxValue, X = -1, Y = -512, Z = 511.984375f, RotY = -180, RotX = -45,
        }, update);
    }

    // Value put in, the 16-bit step stored, the value read back.
    public static TheoryData<float, short, float> Positions => new()
    {
        { 1f, 64, 1f },
        { -0.01f, 0, 0f },
        { 0.0156f, 0, 0f },
        { -1.99f, -127, -1.984375f },
        { 511.984375f, 32767, 511.984375f },
        { -512f, -32768, -512f },
        { 512f, -32768, -512f },
        { 600f, unchecked((short)0x9600), -424f },
        { float.NaN, 0, 0f },
        { float.PositiveInfinity, 0, 0f },
        { float.NegativeInfinity, 0, 0f },
        { 1e30f, -1, -0.015625f },
        { -1e30f, 0, 0f },
    };

    /// <summary>
    /// For example, 600 gives 38400 steps, and 38400 - 65536 = -27136 steps, or -424. Truncation
    /// sends -0.01 (-0.64 steps) to 0, not to -1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Positions))]
    public void Position_QuantisesToSixtyFourthsAndWraps(float value, short stored, float read)
    {
        foreach (int axis in (int[])[0, 1, 2])
        {
            var update = new PhysUpdate { X = axis == 0 ? value : 0, Y = axis == 1 ? value : 0, Z = axis == 2 ? value : 0 };

            (byte[] bytes, PhysUpdate back) = RoundTrip(update);

            // The ID and timestamp fill the first five bytes, and each axis then takes two.
            Assert.Equal(stored, BitConverter.ToInt16(bytes, 5 + 2 * axis));
            Assert.Equal(read, axis switch { 0 => back.X, 1 => back.Y, _ => back.Z });
        }
    }

    /// <summary>
    /// Angles come back in the range from -180 up to but excluding 180. 270 degrees is 49152 steps,
    /// which is -16384 as a signed value, or -90; 765 degrees drops two full turns and reads as 45.
    /// </summary>
    public static TheoryData<float, short, float> Yaws => new()
    {
        { 270f, unchecked((short)0xC000), -90f },
        { 90f, 16384, 90f },
        { 180f, -32768, -180f },
        { 359.99f, -2, -2 * YawStep },
        { 360f, 0, 0f },
        { -90f, -16384, -90f },
        { 720f + 45f, 8192, 45f },
        { float.NaN, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(Yaws))]
    public void Yaw_QuantisesToFullTurnFractionAndWraps(float value, short stored, float read)
    {
        (byte[] bytes, PhysUpdate back) = RoundTrip(new PhysUpdate { RotY = value });

        Assert.Equal(stored, BitConverter.ToInt16(bytes, 11));
        Assert.Equal(read, back.RotY);
    }

    /// <summary>
    /// Pitch survives just modulo 180 degrees: 180 reads as 0, and 90 and 270 both read as -90. 350
    /// degrees is 127431 whole steps, less 2 * 65536 leaves -3641, about -10 degrees.
    /// </summary>
    public static TheoryData<float, short, float> Pitches => new()
    {
        { 45f, 16384, 45f },
        { 350f, unchecked((short)0xF1C7), -3641 * PitchStep },
        { 90f, -32768, -90f },
        { 180f, 0, 0f },
        { 270f, -32768, -90f },
        { -30f, -10922, -10922 * PitchStep },
    };

    [Theory]
    [MemberData(nameof(Pitches))]
    public void Pitch_QuantisesToHalfTurnFractionAndWraps(float value, short stored, float read)
    {
        (byte[] bytes, PhysUpdate back) = RoundTrip(new PhysUpdate { RotX = value });

        Assert.Equal(stored, BitConverter.ToInt16(bytes, 13));
        Assert.Equal(read, back.RotX);
    }

    [Fact]
    public void RoundTrip_StaysWithinOneStepOverTheWholeRange()
    {
        // The fixed seed repeats the same updates on each run, so a failure can be reproduced.
        var random = new Random(20240611);
        for (int i = 0; i < 10_000; i++)
        {
            // Positions stay within the storable range because AssertTruncated does not allow for
            // wrapping. Angles cover a full turn on purpose, so that many of them wrap. The upper
            // bound of NextInt64 is exclusive, hence the + 1L to include uint.MaxValue.
            var update = new PhysUpdate
            {
                ID = (byte)random.Next(256),
                Timestamp = (uint)random.NextInt64(uint.MaxValue + 1L),
                X = Between(random, -512f, 511.984375f),
                Y = Between(random, -512f, 511.984375f),
                Z = Between(random, -512f, 511.984375f),
                RotY = Between(random, 0f, 360f),
                RotX = Between(random, 0f, 360f),
            };

            PhysUpdate back = RoundTrip(update).Back;

            Assert.Equal(update.ID, back.ID);
            Assert.Equal(update.Timestamp, back.Timestamp);
            AssertTruncated(update.X, back.X, PositionStep);
            AssertTruncated(update.Y, back.Y, PositionStep);
            AssertTruncated(update.Z, back.Z, PositionStep);
            AssertWithinStep(Wrap(update.RotY, 360f), back.RotY, YawStep, 360f);
            AssertWithinStep(Wrap(update.RotX, 180f), back.RotX, PitchStep, 180f);
            // The top stored value is 32767, so the highest angle lies one step below the half
            // period.
            Assert.InRange(back.RotY, -180f, 180f - YawStep);
            Assert.InRange(back.RotX, -90f, 90f - PitchStep);
        }
    }

    /// <summary>
    /// A single update must be complete, whereas the bundle reader ignores a short tail.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(14)]
    public void Read_FailsOnFewerThanFifteenBytes(int length)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysUpdate.Read(new byte[length]));
    }

    [Fact]
    public void Write_FailsOnFewerThanFifteenBytes()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new PhysUpdate().Write(new byte[14]));
    }

    [Fact]
    public void Position_AndOrientation_GiveTheEngineVectors()
    {
        var update = new PhysUpdate { X = 1, Y = 2, Z = 3, RotX = -10, RotY = 20 };

        // The accessors return the fields as set, without rounding. Orientation puts pitch first,
        // the opposite of the order on the wire.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), update.Position());
        Assert.Equal(new System.Numerics.Vector2(-10, 20), update.Orientation());
    }

    private static (byte[] Bytes, PhysUpdate Back) RoundTrip(PhysUpdate update)
    {
        var bytes = new byte[PhysUpdate.SizeSerialized];
        update.Write(bytes);
        return (bytes, PhysUpdate.Read(bytes));
    }

    /// <summary>
    /// The cast to float can round a draw just below 1 up to 1, so max itself may be returned and
    /// must be valid for the caller.
    /// </summary>
    private static float Between(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    // Truncation toward zero: never further from zero than the value, and less than a step short of it.
    private static void AssertTruncated(float value, float read, float step)
    {
        Assert.True(Math.Abs(read) <= Math.Abs(value) && Math.Abs(value - read) < step, $"{value} read as {read}");
    }

    private static void AssertWithinStep(float expected, float read, float step, float period)
    {
        float error = Math.Abs(expected - read);
        // Measures the shorter way round the circle: 179.999 and -180 differ by 359.999 as numbers
        // but by 0.001 as angles.
        error = Math.Min(error, period - error);
        // The extra tenth of a percent absorbs float rounding in the angle arithmetic.
        Assert.True(error < step * 1.001f, $"{expected} read as {read}");
    }

    // Into the decoded range [-period/2, period/2).
    private static float Wrap(float angle, float period)
    {
        // The remainder keeps the sign of the angle and lies within one period of zero, so one
        // correction is enough: 350 with period 180 leaves 170, then -10.
        float wrapped = angle % period;
        return wrapped >= period / 2 ? wrapped - period : wrapped < -period / 2 ? wrapped + period : wrapped;
    }
}
