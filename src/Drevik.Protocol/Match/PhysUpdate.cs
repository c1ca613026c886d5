using System.Buffers.Binary;
using Drevik.Net;

namespace Drevik.Protocol.Match;

/// <summary>
/// One movement sample of a character: the local player's every physics step to the server, and the server's
/// relay of everyone else's. Encoded as a fixed 15-byte record, not Protocol Buffers.
/// </summary>
/// <remarks>
/// Positions are 16-bit fixed point at 1/64 unit, so they wrap outside -512 .. +511.984375; yaw is carried
/// modulo 360 degrees and pitch modulo 180 degrees.
/// </remarks>
[Opcode(5)]
[CustomSerialization]
public record struct PhysUpdate
{
    /// <summary>Byte size of one encoded update.</summary>
    public const int SizeSerialized = 15;

    private const float PositionSteps = 64f;
    private const float YawSteps = 65536f;
    private const float PitchSteps = 32768f;

    /// <summary>The character's per-match CharacterID from SpawnCharacter.</summary>
    public byte ID { get; set; }

    /// <summary>Microseconds since the instance's base frame tick.</summary>
    public uint Timestamp { get; set; }

    public float X { get; set; }

    public float Y { get; set; }

    public float Z { get; set; }

    /// <summary>View yaw in degrees.</summary>
    public float RotY { get; set; }

    /// <summary>View pitch in degrees.</summary>
    public float RotX { get; set; }

    public static MessageSerializer<PhysUpdate> GetSerialize() => static (sink, update) =>
    {
        update.Write(sink.GetSpan(SizeSerialized));
        sink.Advance(SizeSerialized);
    };

    public static MessageDeserializer<PhysUpdate> GetDeserialize() => static body => Read(body);

    /// <summary>Writes the 15-byte encoding to the start of <paramref name="destination"/>.</summary>
    public readonly void Write(Span<byte> destination)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(destination.Length, SizeSerialized, nameof(destination));
        destination[0] = ID;
        BinaryPrimitives.WriteUInt32LittleEndian(destination[1..], Timestamp);
        WriteStep(destination[5..], X * PositionSteps);
        WriteStep(destination[7..], Y * PositionSteps);
        WriteStep(destination[9..], Z * PositionSteps);
        WriteStep(destination[11..], RotY / 360f * YawSteps);
        WriteStep(destination[13..], RotX / 90f * PitchSteps);
    }

    /// <summary>Decodes the update in the first 15 bytes of <paramref name="source"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="source"/> is shorter than 15 bytes.</exception>
    public static PhysUpdate Read(ReadOnlySpan<byte> source)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(source.Length, SizeSerialized, nameof(source));
        return new PhysUpdate
        {
            ID = source[0],
            Timestamp = BinaryPrimitives.ReadUInt32LittleEndian(source[1..]),
            X = ReadStep(source[5..]) / PositionSteps,
            Y = ReadStep(source[7..]) / PositionSteps,
            Z = ReadStep(source[9..]) / PositionSteps,
            RotY = ReadStep(source[11..]) / YawSteps * 360f,
            RotX = ReadStep(source[13..]) / PitchSteps * 90f,
        };
    }

    private static void WriteStep(Span<byte> destination, float steps) =>
        BinaryPrimitives.WriteInt16LittleEndian(destination, unchecked((short)Truncate(steps)));

    private static short ReadStep(ReadOnlySpan<byte> source) => BinaryPrimitives.ReadInt16LittleEndian(source);

    /// <summary>Toward zero, saturating at the 32-bit limits; NaN and +infinity give 0.</summary>
    private static int Truncate(float value) => value switch
    {
        float.NaN or float.PositiveInfinity => 0,
        >= 2147483648f => int.MaxValue,
        <= -2147483648f => int.MinValue,
        _ => (int)value,
    };
}
