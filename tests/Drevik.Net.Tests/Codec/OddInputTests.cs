using ProtoBuf;

namespace Drevik.Net.Tests.Codec;

/// <summary>Bodies no honest encoder writes, read as standard protobuf parsers read them.</summary>
public sealed class OddInputTests
{
    private static readonly ParserEntry s_entry = new ProtoBufParserFactory().CreateParser<Sample>(0x0201)!;

    public static TheoryData<string, string, string> Bodies => new()
    {
        // case, body in hex, what it reads as ("refused" when it does not decode)
        { "repeated numbers, packed then one by one", "08 01 0A 02 02 03 08 04", "numbers 1,2,3,4" },
        { "declared packed, one by one then packed", "38 05 3A 02 06 07", "packed 5,6,7" },
        { "repeated numbers one by one only", "08 01 08 02", "numbers 1,2" },
        { "text that is not UTF-8", "12 02 C3 28", "refused" },
        { "text with a lone surrogate's encoding", "12 03 ED A0 80", "refused" },
        { "int32 as a longer varint", "18 85 80 80 80 10", "count 5" },
        { "int32 of -1 as ten bytes", "18 FF FF FF FF FF FF FF FF FF 01", "count -1" },
        { "uint32 as a longer varint", "20 87 80 80 80 20", "flags 7" },
        { "sint32 as a longer varint", "28 83 80 80 80 10", "signed -2" },
        { "bool as a longer varint", "48 80 80 80 80 10", "on" },
        { "known fields in the wrong wire type", "1D 05 00 00 00 10 05 45 00 00 80 3F 40 05 18 07", "count 7, ratio 1" },
        { "a message field as a varint", "30 05 18 02", "count 2" },
        { "odd input inside a nested message", "32 05 08 01 0A 01 02", "inner numbers 1,2" },
        { "an unknown group", "7B 08 01 12 01 41 7C 18 03", "count 3" },
        { "a varint of eleven bytes", "18 FF FF FF FF FF FF FF FF FF FF 01", "refused" },
        { "a length past the end", "12 05 41", "refused" },
        { "wire type 7", "1F 00", "refused" },
        { "a group that does not end", "7B 08 01", "refused" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void OddBody_ReadsAsStandardParsersReadIt(string what, string hex, string expected)
    {
        byte[] body = Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));

        string read;
        try
        {
            read = Describe((Sample)s_entry.Deserialize(body));
        }
        catch (Exception e) when (e is InvalidDataException or ProtoException or EndOfStreamException or OverflowException)
        {
            read = "refused";
        }

        Assert.True(expected == read, $"{what}: read as '{read}', not '{expected}'");
    }

    [Fact]
    public void NestingPastTheLimit_IsRefused()
    {
        Assert.Throws<InvalidDataException>(() => s_entry.Deserialize(Deep(ProtoCanonical.MaxDepth)));
        Assert.NotNull(((Sample)s_entry.Deserialize(Deep(ProtoCanonical.MaxDepth - 1))).Inner);
    }

    [Fact]
    public void HonestBody_IsHandedOnAsItIs()
    {
        var sample = new Sample { Numbers = [1, 2], Text = "grüße", Count = -3, Packed = [9], Inner = new Sample { Flags = 4 } };
        using var stream = new MemoryStream();
        Serializer.Serialize(stream, sample);
        byte[] body = stream.ToArray();

        ReadOnlySpan<byte> canonical = ProtoCanonical.Of(body, ProtoSchema.For(typeof(Sample)));

        Assert.True(canonical.Overlaps(body), "an honest body is not copied");
        Assert.Equal(Describe(sample), Describe((Sample)s_entry.Deserialize(body)));
    }

    /// <summary>A message nested <paramref name="levels"/> deep in field 6.</summary>
    private static byte[] Deep(int levels)
    {
        var body = new List<byte>();
        for (int i = 0; i < levels; i++)
        {
            byte[] length = Varint((ulong)body.Count);
            body.InsertRange(0, [0x32, .. length]);
        }

        return [.. body];
    }

    private static byte[] Varint(ulong value)
    {
        var bytes = new List<byte>();
        while (value >= 0x80)
        {
            bytes.Add((byte)(value | 0x80));
            value >>= 7;
        }

        bytes.Add((byte)value);
        return [.. bytes];
    }

    private static string Describe(Sample sample)
    {
        var parts = new List<string>();
        if (sample.Numbers.Count > 0)
        {
            parts.Add($"numbers {string.Join(',', sample.Numbers)}");
        }

        if (sample.Packed.Count > 0)
        {
            parts.Add($"packed {string.Join(',', sample.Packed)}");
        }

        if (sample.Text.Length > 0)
        {
            parts.Add($"text {sample.Text}");
        }

        if (sample.Count != 0)
        {
            parts.Add($"count {sample.Count}");
        }

        if (sample.Flags != 0)
        {
            parts.Add($"flags {sample.Flags}");
        }

        if (sample.Signed != 0)
        {
            parts.Add($"signed {sample.Signed}");
        }

        if (sample.Ratio != 0)
        {
            parts.Add($"ratio {sample.Ratio}");
        }

        if (sample.On)
        {
            parts.Add("on");
        }

        if (sample.Inner is { } inner)
        {
            parts.Add($"inner {Describe(inner)}");
        }

        return string.Join(", ", parts);
    }

    [ProtoContract]
    public sealed class Sample
    {
        [ProtoMember(1)]
        public List<int> Numbers { get; set; } = [];

        [ProtoMember(2)]
        public string Text { get; set; } = "";

        [ProtoMember(3)]
        public int Count { get; set; }

        [ProtoMember(4)]
        public uint Flags { get; set; }

        [ProtoMember(5, DataFormat = DataFormat.ZigZag)]
        public int Signed { get; set; }

        [ProtoMember(6)]
        public Sample? Inner { get; set; }

        [ProtoMember(7, IsPacked = true)]
        public List<uint> Packed { get; set; } = [];

        [ProtoMember(8)]
        public float Ratio { get; set; }

        [ProtoMember(9)]
        public bool On { get; set; }
    }
}
