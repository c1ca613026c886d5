using System.Buffers;
using System.Text.Unicode;
using ProtoBuf.Meta;

namespace Drevik.Net;

/// <summary>
/// Brings a message body into the form protobuf-net reads the way standard parsers read the original: a
/// repeated number field whose entries come both packed and one by one is read whole, a 32-bit field sent as
/// a longer varint keeps its low 32 bits, a bool is true for any varint but zero, a known field in the wrong
/// wire type is skipped as unknown; a text field that is not UTF-8, a malformed varint or one wider than 64 bits, a length past the end
/// or nesting <see cref="MaxDepth"/> deep refuse the message.
/// </summary>
/// <remarks>
/// A body that needs none of this (every body an honest encoder writes) is checked in one pass and handed
/// on as it is; only an odd one is written anew, every repeated number one by one.
/// </remarks>
internal static class ProtoCanonical
{
    /// <summary>The deepest nesting read: protobuf-net's own limit, so both refuse alike.</summary>
    public static int MaxDepth => RuntimeTypeModel.Default.MaxDepth;

    private const int Varint = 0;
    private const int Fixed64 = 1;
    private const int Delimited = 2;
    private const int StartGroup = 3;
    private const int EndGroup = 4;
    private const int Fixed32 = 5;
    private const ulong MaxFieldNumber = (1 << 29) - 1;

    /// <exception cref="InvalidDataException">The body is refused.</exception>
    public static ReadOnlySpan<byte> Of(ReadOnlySpan<byte> body, ProtoSchema schema)
    {
        if (!Walk(body, schema, null, 0))
        {
            return body;
        }

        var output = new ArrayBufferWriter<byte>(body.Length);
        Walk(body, schema, output, 0);
        return output.WrittenSpan;
    }

    /// <summary>
    /// Checks <paramref name="body"/>, and writes its canonical form to <paramref name="output"/> when there is one.
    /// </summary>
    /// <returns>True when the canonical form differs from the body.</returns>
    private static bool Walk(ReadOnlySpan<byte> body, ProtoSchema schema, ArrayBufferWriter<byte>? output, int depth)
    {
        if (depth >= MaxDepth)
        {
            throw Refused("it nests too deep");
        }

        bool changed = false;
        var forms = new PackingForms();
        int at = 0;
        while (at < body.Length)
        {
            int start = at;
            (int number, int wire) = ReadTag(body, ref at);
            if (!schema.TryGetField(number, out ProtoSchemaField field) || field.Kind == ProtoFieldKind.Opaque)
            {
                Skip(body, ref at, wire, number, depth);
                output?.Write(body[start..at]);
                continue;
            }

            int expected = WireOf(field.Kind);
            bool packed = field.Packable && wire == Delimited;
            if (wire != expected && !packed)
            {
                Skip(body, ref at, wire, number, depth);
                changed = true;
                continue;
            }

            if (field.Packable)
            {
                changed |= forms.Saw(number, packed);
            }

            if (packed)
            {
                ReadOnlySpan<byte> run = ReadDelimited(body, ref at);
                int inner = 0;
                while (inner < run.Length)
                {
                    changed |= Value(run, ref inner, number, field, output, depth);
                }
            }
            else
            {
                changed |= Value(body, ref at, number, field, output, depth);
            }
        }

        return changed;
    }

    /// <summary>One value of <paramref name="field"/> at <paramref name="at"/>, written with its tag.</summary>
    private static bool Value(ReadOnlySpan<byte> body, ref int at, int number, ProtoSchemaField field,
        ArrayBufferWriter<byte>? output, int depth)
    {
        int wire = WireOf(field.Kind);
        if (output is not null)
        {
            WriteVarint(output, ((ulong)number << 3) | (uint)wire);
        }

        switch (field.Kind)
        {
            case ProtoFieldKind.Fixed32:
            case ProtoFieldKind.Fixed64:
                ReadOnlySpan<byte> fixedSize = Take(body, ref at, field.Kind == ProtoFieldKind.Fixed32 ? 4 : 8);
                output?.Write(fixedSize);
                return false;
            case ProtoFieldKind.Text:
            case ProtoFieldKind.Bytes:
                ReadOnlySpan<byte> bytes = ReadDelimited(body, ref at);
                if (field.Kind == ProtoFieldKind.Text && !Utf8.IsValid(bytes))
                {
                    throw Refused($"text field {number} is not UTF-8");
                }

                if (output is not null)
                {
                    WriteVarint(output, (ulong)bytes.Length);
                    output.Write(bytes);
                }

                return false;
            case ProtoFieldKind.Message:
                ReadOnlySpan<byte> nested = ReadDelimited(body, ref at);
                if (output is null)
                {
                    return Walk(nested, field.Nested!, null, depth + 1);
                }

                // An empty nested record is legal, and the writer takes no capacity of zero.
                var inner = new ArrayBufferWriter<byte>(Math.Max(nested.Length, 1));
                Walk(nested, field.Nested!, inner, depth + 1);
                WriteVarint(output, (ulong)inner.WrittenCount);
                output.Write(inner.WrittenSpan);
                return false;
            default:
                ulong read = ReadVarint(body, ref at);
                ulong value = field.Kind switch
                {
                    ProtoFieldKind.Int32 => (ulong)(long)(int)(uint)read,
                    ProtoFieldKind.UInt32 or ProtoFieldKind.ZigZag32 => (uint)read,
                    ProtoFieldKind.Bool => read == 0 ? 0ul : 1ul,
                    _ => read,
                };
                if (output is not null)
                {
                    WriteVarint(output, value);
                }

                return value != read;
        }
    }

    private static int WireOf(ProtoFieldKind kind) => kind switch
    {
        ProtoFieldKind.Fixed32 => Fixed32,
        ProtoFieldKind.Fixed64 => Fixed64,
        ProtoFieldKind.Text or ProtoFieldKind.Bytes or ProtoFieldKind.Message => Delimited,
        _ => Varint,
    };

    private static (int Number, int Wire) ReadTag(ReadOnlySpan<byte> body, ref int at)
    {
        ulong tag = ReadVarint(body, ref at);
        ulong number = tag >> 3;
        if (number is 0 or > MaxFieldNumber)
        {
            throw Refused($"field number {number} is out of range");
        }

        return ((int)number, (int)(tag & 7));
    }

    /// <summary>Moves past one field of any kind, a group with everything in it.</summary>
    private static void Skip(ReadOnlySpan<byte> body, ref int at, int wire, int number, int depth)
    {
        switch (wire)
        {
            case Varint:
                ReadVarint(body, ref at);
                break;
            case Fixed64:
                Take(body, ref at, 8);
                break;
            case Delimited:
                ReadDelimited(body, ref at);
                break;
            case Fixed32:
                Take(body, ref at, 4);
                break;
            case StartGroup:
                if (depth >= MaxDepth)
                {
                    throw Refused("it nests too deep");
                }

                while (true)
                {
                    if (at >= body.Length)
                    {
                        throw Refused($"group {number} does not end");
                    }

                    (int inner, int innerWire) = ReadTag(body, ref at);
                    if (innerWire == EndGroup)
                    {
                        if (inner != number)
                        {
                            throw Refused($"group {number} ends as {inner}");
                        }

                        return;
                    }

                    Skip(body, ref at, innerWire, inner, depth + 1);
                }

            default:
                throw Refused($"field {number} has wire type {wire}");
        }
    }

    private static ulong ReadVarint(ReadOnlySpan<byte> body, ref int at)
    {
        ulong value = 0;
        for (int shift = 0; shift < 70; shift += 7)
        {
            if (at >= body.Length)
            {
                throw Refused("a varint runs past the end");
            }

            byte next = body[at++];
            if (shift == 63 && next > 1)
            {
                // protobuf-net throws an overflow on these bits instead of refusing the body.
                throw Refused("a varint is wider than 64 bits");
            }

            value |= (ulong)(next & 0x7F) << shift;
            if (next < 0x80)
            {
                return value;
            }
        }

        throw Refused("a varint is longer than ten bytes");
    }

    private static ReadOnlySpan<byte> ReadDelimited(ReadOnlySpan<byte> body, ref int at)
    {
        ulong length = ReadVarint(body, ref at);
        if (length > (ulong)(body.Length - at))
        {
            throw Refused("a length runs past the end");
        }

        return Take(body, ref at, (int)length);
    }

    private static ReadOnlySpan<byte> Take(ReadOnlySpan<byte> body, ref int at, int count)
    {
        if (count > body.Length - at)
        {
            throw Refused("a field runs past the end");
        }

        ReadOnlySpan<byte> taken = body.Slice(at, count);
        at += count;
        return taken;
    }

    private static void WriteVarint(ArrayBufferWriter<byte> output, ulong value)
    {
        Span<byte> bytes = output.GetSpan(10);
        int count = 0;
        while (value >= 0x80)
        {
            bytes[count++] = (byte)(value | 0x80);
            value >>= 7;
        }

        bytes[count++] = (byte)value;
        output.Advance(count);
    }

    private static InvalidDataException Refused(string why) => new($"Message does not decode: {why}");

    /// <summary>Which repeated number fields of one message came packed and which one by one.</summary>
    private struct PackingForms
    {
        private ulong m_packed;
        private ulong m_unpacked;
        private HashSet<int>? m_packedHigh;
        private HashSet<int>? m_unpackedHigh;

        /// <returns>True once the field has come in both forms.</returns>
        public bool Saw(int number, bool packed)
        {
            if (number < 64)
            {
                ulong bit = 1ul << number;
                if (packed)
                {
                    m_packed |= bit;
                }
                else
                {
                    m_unpacked |= bit;
                }

                return (m_packed & m_unpacked & bit) != 0;
            }

            (packed ? m_packedHigh ??= [] : m_unpackedHigh ??= []).Add(number);
            return (m_packedHigh?.Contains(number) ?? false) && (m_unpackedHigh?.Contains(number) ?? false);
        }
    }
}
