/*
 * Converts between PNG bytes and the RGBA buffer of an Image. Decode first walks the chunks,
 * keeping the header, palette and transparency and joining the compressed data, then inflates that
 * data and hands it to ReadPass, once for a plain image and once per Adam7 pass for an interlaced
 * one. Each row goes through Unfilter and then Pixels.Store, which writes straight into the
 * image's own array. Encode runs the other way, with ChooseFilter picking a filter for each row
 * before compression. Both directions share Predict, so a change there alters what is read as well
 * as what is written. The static tables are only read after initialisation, so calls share no
 * changing state.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Color = Drevik.Engine.Rendering.Color;

namespace Drevik.Engine.Resources;

/// <summary>
/// Reads every standard PNG (grey, grey with alpha, palette, RGB, RGBA; 1 to 16 bits; interlaced or not) into
/// 8-bit RGBA, and writes RGBA. A file is outside input: its size, its chunks and its pixel count are bounded.
/// </summary>
internal static class PngCodec
{
    /// <summary>Largest width or height read; larger pictures have no place in the game.</summary>
    public const int MaxSide = 16384;

    /// <summary>Largest pixel count read (64 MiB of RGBA).</summary>
    public const long MaxPixels = 16L * 1024 * 1024;

    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] s_crcTable = MakeCrcTable();

    // Adam7: for each pass the first column and row and the steps between them.
    private static readonly (int X, int Y, int Dx, int Dy)[] s_adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>
    /// A plain image is treated as a single pass that starts at the corner and visits every pixel,
    /// so ReadPass needs no separate path for it.
    /// </summary>
    private static readonly (int X, int Y, int Dx, int Dy)[] s_progressive = [(0, 0, 1, 1)];

    public static Image Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length < s_signature.Length || !data[..s_signature.Length].SequenceEqual(s_signature))
            throw new InvalidDataException("Not a PNG image.");
        Header? header = null;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var compressed = new MemoryStream();
        int at = s_signature.Length;
        while (true)
        {
            // Twelve bytes is the smallest chunk: four of length, four of type and four of
            // checksum round an empty body.
            if (data.Length - at < 12)
                throw new InvalidDataException("The PNG image ends before its last chunk.");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            // The unsigned length and the signed remainder are compared as long, so a huge length
            // cannot wrap past the test. Once it holds, the casts to int below keep the value.
            if (length > data.Length - at - 12)
                throw new InvalidDataException("A PNG chunk runs past the end of the file.");
            ReadOnlySpan<byte> type = data.Slice(at + 4, 4);
            ReadOnlySpan<byte> body = data.Slice(at + 8, (int)length);
            at += 12 + (int)length;
            // The header must come before any other chunk, since everything after it is read in
            // its terms. Chunk types not named here are skipped, because the position has already
            // moved on. Several IDAT chunks form one zlib stream cut at arbitrary places, so their
            // bodies are joined before inflating.
            if (type.SequenceEqual("IHDR"u8))
                header = Header.Read(body);
            else if (header is null)
                throw new InvalidDataException("The PNG image does not start with its header.");
            else if (type.SequenceEqual("PLTE"u8))
                palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8))
                transparency = body.ToArray();
            else if (type.SequenceEqual("IDAT"u8))
                compressed.Write(body);
            else if (type.SequenceEqual("IEND"u8))
                break;
        }
        if (header is not { } h)
            throw new InvalidDataException("The PNG image has no header.");
        // Palette entries are three bytes each, so a leftover byte or two means a damaged palette.
        // Whether an index lies inside it is checked per pixel in Pixels.Read.
        if (h.ColorType == 3 && (palette is null || palette.Length % 3 != 0))
            throw new InvalidDataException("The PNG image has colour indices but no palette.");
        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        var image = new Image(h.Width, h.Height);
        var pixels = new Pixels(h, palette, transparency, image.Pixels);
        try
        {
            // The passes lie one after another in a single stream, so they must be read in table
            // order, each taking exactly its own bytes.
            foreach ((int x0, int y0, int dx, int dy) in h.Interlaced ? s_adam7 : s_progressive)
                ReadPass(inflater, h, pixels, x0, y0, dx, dy);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("The PNG image's pixel data ends early.");
        }
        return image;
    }

    private static void ReadPass(Stream inflater, Header h, Pixels pixels, int x0, int y0, int dx, int dy)
    {
        // Rounds up to count the pixels the pass touches. With x0 = 4 and dx = 8, a width of 5
        // gives (5 - 4 + 7) / 8 = 1 column and a width of 4 gives 0. An empty pass has no bytes in
        // the stream, not even filter bytes, so it must return before reading.
        int columns = (h.Width - x0 + dx - 1) / dx, rows = (h.Height - y0 + dy - 1) / dy;
        if (columns <= 0 || rows <= 0)
            return;
        // Pixels under 8 bits are packed and each row ends on a whole byte: 3 columns of 4 bits
        // take (12 + 7) / 8 = 2 bytes.
        int rowBytes = (columns * h.BitsPerPixel + 7) / 8;
        // Starts as zeros, which is what the first row of each pass is predicted from; rows are
        // never predicted across passes.
        var previous = new byte[rowBytes];
        var row = new byte[rowBytes];
        for (int r = 0; r < rows; r++)
        {
            int filter = inflater.ReadByte();
            if (filter < 0)
                throw new EndOfStreamException();
            inflater.ReadExactly(row);
            // Filters work on bytes, reaching back one whole pixel: 6 bytes for 16-bit RGB, but
            // still 1 byte when several pixels share a byte.
            Unfilter(filter, row, previous, Math.Max(1, h.BitsPerPixel / 8));
            // Storing needs the unfiltered row. The swap then makes that row the one above the
            // next, and the older buffer is wholly overwritten by the next read.
            pixels.Store(row, columns, x0, y0 + r * dy, dx);
            (previous, row) = (row, previous);
        }
    }

    public static byte[] Encode(Image image)
    {
        using var file = new MemoryStream();
        file.Write(s_signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(file, "IHDR"u8, header);
        using (var packed = new MemoryStream())
        {
            // Disposing the deflater writes out the end of the zlib stream, so it must close
            // before the packed length is taken; leaveOpen keeps the memory stream usable
            // afterwards.
            using (var deflater = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = image.Width * 4;
                // Stands in for the row above the first one, matching the zeros ReadPass starts
                // from.
                var none = new byte[stride];
                var best = new byte[stride];
                var trial = new byte[stride];
                for (int y = 0; y < image.Height; y++)
                {
                    ReadOnlySpan<byte> row = image.Pixels.AsSpan(y * stride, stride);
                    // ChooseFilter also fills best, so it has to run before best is written. The
                    // filter number goes in front of its row, where ReadPass looks for it.
                    deflater.WriteByte(ChooseFilter(row, y > 0 ? image.Pixels.AsSpan((y - 1) * stride, stride) : none, best, trial, 4));
                    deflater.Write(best);
                }
            }
            // The buffer is usually longer than what was written to it, hence the cut to Length.
            WriteChunk(file, "IDAT"u8, packed.GetBuffer().AsSpan(0, (int)packed.Length));
        }
        WriteChunk(file, "IEND"u8, []);
        return file.ToArray();
    }

    private static void Unfilter(int filter, Span<byte> row, ReadOnlySpan<byte> above, int bpp)
    {
        if (filter > 4)
            throw new InvalidDataException($"Unknown PNG row filter {filter}.");
        if (filter == 0)
            return;
        // Works in place from left to right, so the byte one pixel back is already restored when
        // it is used. Sums wrap at 256: a stored 10 on a prediction of 250 gives 4.
        for (int i = 0; i < row.Length; i++)
            row[i] += Predict(filter, i >= bpp ? row[i - bpp] : 0, above[i], i >= bpp ? above[i - bpp] : 0);
    }

    /// <summary>
    /// Writes into <paramref name="best"/> the row under the filter that leaves the smallest differences (the usual
    /// guess at what compresses best) and gives that filter.
    /// </summary>
    private static byte ChooseFilter(ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> best, Span<byte> trial, int bpp)
    {
        byte chosen = 0;
        long lowest = long.MaxValue;
        for (byte filter = 0; filter <= 4; filter++)
        {
            long cost = 0;
            for (int i = 0; i < row.Length; i++)
            {
                // Predicts from the original row, not from the differences, because the reader
                // will have restored those bytes by then.
                trial[i] = (byte)(row[i] - Predict(filter, i >= bpp ? row[i - bpp] : 0, above[i], i >= bpp ? above[i - bpp] : 0));
                // Differences wrap, so they are weighed as signed: 255 means -1 and costs 1.
                // Widening to int first lets -128 be made positive without overflow.
                cost += Math.Abs((int)(sbyte)trial[i]);
            }
            // A tie keeps the lower filter number. The first filter is always accepted, so best is
            // filled even if no later one improves on it.
            if (cost < lowest)
            {
                (lowest, chosen) = (cost, filter);
                trial.CopyTo(best);
            }
        }
        return chosen;
    }

    /// <summary>What a row filter predicts a byte from: the bytes to its left, above it, and above-left.</summary>
    private static byte Predict(int filter, int left, int up, int upLeft) => filter switch
    {
        1 => (byte)left,
        2 => (byte)up,
        3 => (byte)((left + up) / 2),
        4 => Paeth(left, up, upLeft),
        _ => 0,
    };

    /// <summary>
    /// Picks whichever of left (a), up (b) and above-left (c) is nearest to a + b - c. For 10, 20
    /// and 12 the target is 18, the distances are 8, 2 and 6, and 20 is chosen. Ties go to left,
    /// then up; the format fixes that order, so it must not change.
    /// </summary>
    private static byte Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    private static void WriteChunk(Stream file, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        file.Write(word);
        file.Write(type);
        file.Write(body);
        // The checksum covers the type and body but not the length. It starts from all ones and is
        // inverted at the end.
        BinaryPrimitives.WriteUInt32BigEndian(word, ~Crc(Crc(uint.MaxValue, type), body));
        file.Write(word);
    }

    /// <summary>
    /// Leaves the starting value and final inversion to the caller, so one result can be fed into
    /// the next call and two spans are summed as if joined.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Works out the CRC-32 effect of each byte value over eight single-bit steps, so Crc can take
    /// a byte per lookup. For n = 128, seven shifts leave 1 and the eighth gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private readonly record struct Header(int Width, int Height, int BitDepth, int ColorType, bool Interlaced)
    {
        /// <summary>
        /// A palette image has one channel, the index; its colours come from the palette later.
        /// </summary>
        public int Channels => ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

        public int BitsPerPixel => Channels * BitDepth;

        public static Header Read(ReadOnlySpan<byte> body)
        {
            if (body.Length != 13)
                throw new InvalidDataException("The PNG header has the wrong size.");
            // Read as signed, so a side of 2^31 or more turns negative and is refused with the
            // zeros.
            int width = BinaryPrimitives.ReadInt32BigEndian(body), height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
            if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
                throw new InvalidDataException($"A PNG image of {width}x{height} pixels is not read.");
            int depth = body[8], colorType = body[9];
            bool valid = colorType switch
            {
                0 => depth is 1 or 2 or 4 or 8 or 16,
                3 => depth is 1 or 2 or 4 or 8,
                2 or 4 or 6 => depth is 8 or 16,
                _ => false,
            };
            if (!valid || body[10] != 0 || body[11] != 0 || body[12] > 1)
                throw new InvalidDataException($"Unsupported PNG format (colour type {colorType}, {depth} bits).");
            return new Header(width, height, depth, colorType, body[12] == 1);
        }
    }

    /// <summary>Turns unfiltered rows of any PNG format into RGBA pixels of the image.</summary>
    private readonly struct Pixels(Header header, byte[]? palette, byte[]? transparency, byte[] rgba)
    {
        public void Store(ReadOnlySpan<byte> row, int columns, int x0, int y, int dx)
        {
            for (int c = 0; c < columns; c++)
            {
                Color color = Read(row, c);
                // Spreads the pass's columns over the image: with x0 = 4 and dx = 8, column 1
                // lands at x = 12. The row y is already an image row.
                int i = (y * header.Width + x0 + c * dx) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (color.R, color.G, color.B, color.A);
            }
        }

        private Color Read(ReadOnlySpan<byte> row, int column)
        {
            switch (header.ColorType)
            {
                case 3:
                {
                    int index = Sample(row, column, 0);
                    if (index * 3 + 2 >= palette!.Length)
                        throw new InvalidDataException($"Colour index {index} is outside the PNG palette.");
                    // The transparency list may be shorter than the palette; entries beyond its
                    // end are opaque.
                    byte alpha = transparency is not null && index < transparency.Length ? transparency[index] : (byte)255;
                    return new Color(palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], alpha);
                }
                case 0:
                {
                    int grey = Sample(row, column, 0);
                    byte value = Scale(grey);
                    // The transparent grey is compared before scaling, at the file's own depth,
                    // since 16-bit values such as 0x1234 and 0x1235 scale to the same byte.
                    bool keyed = transparency is { Length: >= 2 } && grey == BinaryPrimitives.ReadUInt16BigEndian(transparency);
                    return new Color(value, value, value, keyed ? (byte)0 : (byte)255);
                }
                case 4:
                {
                    byte value = Scale(Sample(row, column, 0));
                    return new Color(value, value, value, Scale(Sample(row, column, 1)));
                }
                case 2:
                {
                    int r = Sample(row, column, 0), g = Sample(row, column, 1), b = Sample(row, column, 2);
                    bool keyed = transparency is { Length: >= 6 }
                        && r == BinaryPrimitives.ReadUInt16BigEndian(transparency)
                        && g == BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(2))
                        && b == BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(4));
                    return new Color(Scale(r), Scale(g), Scale(b), keyed ? (byte)0 : (byte)255);
                }
                // Only colour type 6 is left, as Header.Read refuses the rest.
                default:
                    return new Color(Scale(Sample(row, column, 0)), Scale(Sample(row, column, 1)),
                        Scale(Sample(row, column, 2)), Scale(Sample(row, column, 3)));
            }
        }

        /// <summary>One channel of one pixel at its own bit depth.</summary>
        private int Sample(ReadOnlySpan<byte> row, int column, int channel)
        {
            int depth = header.BitDepth;
            int index = column * header.Channels + channel;
            if (depth == 8)
                return row[index];
            if (depth == 16)
                return BinaryPrimitives.ReadUInt16BigEndian(row[(index * 2)..]);
            // Only single-channel formats get here, with the leftmost pixel in the highest bits.
            // At 2 bits, column 5 starts at bit 10: byte 1, shifted right by 8 - 2 - 2 = 4 and
            // masked with 3.
            int bit = index * depth;
            return (row[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
        }

        /// <summary>
        /// Small depths are stretched so their highest value becomes 255: at 2 bits, 2 gives 2 *
        /// 255 / 3 = 170. Sixteen-bit samples keep their high byte. Palette indices must not pass
        /// through here.
        /// </summary>
        private byte Scale(int sample) => header.BitDepth switch
        {
            16 => (byte)(sample >> 8),
            8 => (byte)sample,
            _ => (byte)(sample * 255 / ((1 << header.BitDepth) - 1)),
        };
    }
}
