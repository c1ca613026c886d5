/*
 * Tests PNG decoding and encoding of Image with small files built byte by byte. Png joins a
 * Header, optional extra chunks and compressed scanlines, and File wraps them as chunks behind the
 * signature, so a case can bend one detail and keep the rest valid. Formats supplies the readable
 * files and Broken the unreadable ones. Filtered and the interlace test lay out their scanlines
 * with their own arithmetic, so a decoder mistake is not mirrored in its input.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Drevik.Engine.Rendering;
using Drevik.Engine.Resources;

namespace Drevik.Engine.Tests.Resources;

public sealed class PngCodecTests
{
    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>A PNG file from chunks; the checksums are left zero, as the reader does not need them.</summary>
    private static byte[] File(params (string Type, byte[] Body)[] chunks)
    {
        var file = new List<byte>(s_signature);
        foreach ((string type, byte[] body) in chunks)
        {
            var length = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
            file.AddRange(length);
            file.AddRange(System.Text.Encoding.ASCII.GetBytes(type));
            file.AddRange(body);
            file.AddRange(new byte[4]);
        }
        return [.. file];
    }

    /// <summary>
    /// Lays out the 13 bytes of an IHDR body: width and height at 0 and 4, depth at 8, colour type
    /// at 9, interlace at 12. Bytes 10 and 11, the compression and filter methods, stay 0, the
    /// value PNG defines for them.
    /// </summary>
    private static byte[] Header(int width, int height, byte depth, byte colorType, byte interlace = 0)
    {
        var body = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(body, width);
        BinaryPrimitives.WriteInt32BigEndian(body.AsSpan(4), height);
        (body[8], body[9], body[12]) = (depth, colorType, interlace);
        return body;
    }

    private static byte[] Deflate(byte[] raw)
    {
        using var packed = new MemoryStream();
        // The inner using must end before ToArray, because closing the zlib stream writes its last
        // bytes. ToArray still works on the memory stream that is closed with it.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal))
            zlib.Write(raw);
        return packed.ToArray();
    }

    /// <summary>An image from its header and its scanlines as stored (each with its filter byte first).</summary>
    private static byte[] Png(byte[] header, byte[] scanlines, params (string, byte[])[] extra) =>
        File([("IHDR", header), .. extra, ("IDAT", Deflate(scanlines)), ("IEND", [])]);

    private static Color[] Pixels(Image image)
    {
        var pixels = new Color[image.Width * image.Height];
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
                pixels[y * image.Width + x] = image.GetPixel(x, y);
        }
        return pixels;
    }

    private static readonly Color s_clear = new(0, 0, 0, 0);

    /// <summary>
    /// Samples below 8 bits are scaled up: 0x0F holds the 4-bit samples 0 and 15, which become 0
    /// and 255. Samples of 16 bits keep their high byte: 0x8000 gives 128, and 0x1234, equal to the
    /// tRNS key, gives 18 with alpha 0. The palette byte holds the indices 0, 1, 2 and two bits of
    /// padding; tRNS covers one entry, so the other two colours stay opaque.
    /// </summary>
    public static TheoryData<string, byte[], Color[]> Formats => new()
    {
        // 2x2 grey at 1 bit: rows "10" and "01", padded to a byte.
        { "grey 1 bit", Png(Header(2, 2, 1, 0), [0, 0b1000_0000, 0, 0b0100_0000]),
            [Color.White, Color.Black, Color.Black, Color.White] },
        { "grey 4 bits", Png(Header(2, 1, 4, 0), [0, 0x0F]), [Color.Black, Color.White] },
        { "grey 16 bits keyed", Png(Header(2, 1, 16, 0), [0, 0x80, 0x00, 0x12, 0x34], ("tRNS", [0x12, 0x34])),
            [new Color(128, 128, 128), new Color(18, 18, 18, 0)] },
        { "grey and alpha", Png(Header(1, 1, 8, 4), [0, 200, 100]), [new Color(200, 200, 200, 100)] },
        { "RGB", Png(Header(2, 1, 8, 2), [0, 1, 2, 3, 4, 5, 6]), [new Color(1, 2, 3), new Color(4, 5, 6)] },
        { "RGB 16 bits", Png(Header(1, 1, 16, 2), [0, 0xAB, 0xCD, 0x12, 0x34, 0xFF, 0xFF]), [new Color(0xAB, 0x12, 0xFF)] },
        { "RGBA 16 bits", Png(Header(1, 1, 16, 6), [0, 1, 0, 2, 0, 3, 0, 4, 0]), [new Color(1, 2, 3, 4)] },
        // A 2-bit palette of three entries, the first transparent by tRNS.
        { "palette 2 bits", Png(Header(3, 1, 2, 3), [0, 0b00_01_10_00], ("PLTE", [9, 9, 9, 255, 0, 0, 0, 0, 255]), ("tRNS", [0])),
            [new Color(9, 9, 9, 0), new Color(255, 0, 0), new Color(0, 0, 255)] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Decode_ReadsEveryColourTypeAndDepthAsRgba(string format, byte[] png, Color[] expected)
    {
        Image image = Image.Decode(png);

        Assert.True(expected.SequenceEqual(Pixels(image)), format);
    }

    /// <summary>Stores rows of RGB pixels with one filter, computed here the way an encoder does.</summary>
    private static byte[] Filtered(byte[][] rows, byte filter)
    {
        var stored = new List<byte>();
        var above = new byte[rows[0].Length];
        foreach (byte[] row in rows)
        {
            stored.Add(filter);
            for (int i = 0; i < row.Length; i++)
            {
                // Three bytes back is the same channel of the pixel to the left, as the rows are
                // 8-bit RGB. Neighbours outside the image count as 0.
                int left = i >= 3 ? row[i - 3] : 0, up = above[i], upLeft = i >= 3 ? above[i - 3] : 0;
                // Paeth takes the neighbour nearest to p, ties going to left, then up. With left
                // 0, up 250 and upLeft 10, p is 240, the distances are 240, 10 and 230, and up
                // wins.
                int p = left + up - upLeft;
                int predictor = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Math.Abs(p - left) <= Math.Abs(p - up) && Math.Abs(p - left) <= Math.Abs(p - upLeft) ? left
                        : Math.Abs(p - up) <= Math.Abs(p - upLeft) ? up : upLeft,
                    _ => 0,
                };
                // The cast wraps modulo 256, as the format demands: 0 minus a predictor of 10 is
                // stored as 246, and 246 + 10 wraps back to 0.
                stored.Add((byte)(row[i] - predictor));
            }
            // The next row is predicted from this row's raw bytes, not the stored ones, since the
            // decoder has restored them by then.
            above = row;
        }
        return [.. stored];
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Decode_UndoesEachRowFilter(byte filter)
    {
        byte[][] rows = [[10, 200, 30, 250, 5, 60, 7, 8, 255], [0, 90, 180, 255, 255, 1, 128, 64, 32], [3, 1, 4, 1, 5, 9, 2, 6, 5]];

        Image image = Image.Decode(Png(Header(3, 3, 8, 2), Filtered(rows, filter)));

        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
                Assert.Equal(new Color(rows[y][3 * x], rows[y][3 * x + 1], rows[y][3 * x + 2]), image.GetPixel(x, y));
        }
    }

    [Fact]
    public void Decode_PutsTheSevenPassesOfAnInterlacedImageInPlace()
    {
        // A 3x3 grey image with pixel (x, y) = 10 * y + x; Adam7 stores it as passes 1, 4, 5, 6 and 7 (2 and 3 empty).
        var scanlines = new List<byte>();
        (int X, int Y, int Dx, int Dy)[] passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        // Each pass is a small image of its own with a filter byte per row. Here the passes store,
        // without those bytes, 0, then 2, then 20 22, then 1 and 21, then 10 11 12.
        foreach ((int x0, int y0, int dx, int dy) in passes)
        {
            for (int y = y0; y < 3; y += dy)
            {
                // A pass that starts right of the image has no columns and must not store a filter
                // byte either, or later passes would shift.
                if (x0 >= 3)
                    break;
                scanlines.Add(0);
                for (int x = x0; x < 3; x += dx)
                    scanlines.Add((byte)(10 * y + x));
            }
        }

        Image image = Image.Decode(Png(Header(3, 3, 8, 0, interlace: 1), [.. scanlines]));

        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
                Assert.Equal((byte)(10 * y + x), image.GetPixel(x, y).R);
        }
    }

    [Fact]
    public void EncodePng_DecodesToTheSamePixels()
    {
        // The sides differ, so swapped dimensions would show, and alpha falls from 255 to 95
        // across a row, so losing it would show too.
        var image = new Image(5, 3);
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 5; x++)
                image.SetPixel(x, y, new Color((byte)(50 * x), (byte)(80 * y), (byte)(x * y), (byte)(255 - 40 * x)));
        }

        Image back = Image.Decode(image.EncodePng());

        Assert.Equal((5, 3), (back.Width, back.Height));
        Assert.Equal(image.Pixels, back.Pixels);
    }

    /// <summary>
    /// Each file is meant to fail for the reason in its label. The chunk past the end claims 256
    /// bytes and has one; 100,000 x 100,000 RGBA pixels would take 40 billion bytes, more than an
    /// int can count; index 2 meets a palette of one colour; the short image has 4 of the 68 bytes
    /// that four rows of 1 + 16 need.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "not a PNG", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12] },
        { "chunk past the end", [.. s_signature, 0, 0, 1, 0, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0] },
        { "no end chunk", File(("IHDR", Header(1, 1, 8, 0))) },
        { "pixels before the header", File(("IDAT", Deflate([0, 0])), ("IHDR", Header(1, 1, 8, 0)), ("IEND", [])) },
        { "too large to read", Png(Header(100_000, 100_000, 8, 6), []) },
        { "zero width", Png(Header(0, 1, 8, 6), []) },
        { "RGB at 4 bits", Png(Header(1, 1, 4, 2), [0, 0, 0]) },
        { "palette without PLTE", Png(Header(1, 1, 8, 3), [0, 0]) },
        { "index past the palette", Png(Header(1, 1, 8, 3), [0, 2], ("PLTE", [1, 2, 3])) },
        { "unknown filter", Png(Header(1, 1, 8, 0), [9, 0]) },
        { "pixel data short", Png(Header(4, 4, 8, 6), [0, 1, 2, 3]) },
        { "pixel data not compressed", File(("IHDR", Header(1, 1, 8, 0)), ("IDAT", [1, 2, 3, 4]), ("IEND", [])) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Decode_OfABrokenFile_IsRefusedAsInvalidData(string problem, byte[] png)
    {
        // An index or overflow error escaping from the decoder fails the test: callers are to see
        // one exception type, with a message.
        InvalidDataException error = Assert.ThrowsAny<InvalidDataException>(() => Image.Decode(png));

        Assert.False(string.IsNullOrEmpty(error.Message), problem);
    }

    [Fact]
    public void Decode_OfAnotherFormat_IsRefused()
    {
        // The bytes are a valid PNG, so the refusal can come only from the extension passed along.
        byte[] png = new Image(1, 1).EncodePng();

        Assert.Throws<InvalidDataException>(() => Image.Decode(png, ".jpg"));
    }
}
