/*
 * Parses a font file once, in the constructor, into two lookups: codepoint to glyph index, and
 * glyph index to advance. Read finds the tables by tag, takes the vertical metrics and advances,
 * then calls ReadCmap, which picks one Unicode subtable and has ReadFormat4 or ReadFormat12 fill
 * the glyph map. After that HasGlyph and Advance answer from the lookups alone. Metrics stay in
 * font units, so UIFont scales them by size / UnitsPerEm.
 */
using System.Buffers.Binary;

namespace Drevik.Engine.UI;

/// <summary>
/// The parts of a TrueType file that text layout needs: which characters it has (cmap), how far each glyph
/// advances (hmtx) and the vertical metrics (head, hhea). Outlines are left to the rasterizer.
/// </summary>
internal sealed class TrueTypeMetrics
{
    private readonly Dictionary<int, ushort> m_glyphs = [];
    private readonly ushort[] m_advances;

    public TrueTypeMetrics(byte[] font, string source)
    {
        try
        {
            // Properties cannot be out arguments, so four values pass through locals; the readonly
            // field can be one, but only inside the constructor.
            Read(font, source, out int unitsPerEm, out int ascender, out int descender, out int lineGap, out m_advances);
            (UnitsPerEm, Ascender, Descender, LineGap) = (unitsPerEm, ascender, descender, lineGap);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A table offset or count points outside the file.
            throw new InvalidDataException($"Font '{source}' is damaged or not a TrueType file");
        }
        // UIFont divides by this value, so zero would turn its widths and heights into infinity or
        // NaN.
        if (UnitsPerEm == 0)
            throw new InvalidDataException($"Font '{source}' has no units per em");
    }

    private void Read(byte[] font, string source, out int unitsPerEm, out int ascender, out int descender, out int lineGap,
        out ushort[] advances)
    {
        ReadOnlySpan<byte> data = font;
        if (data.Length < 12)
            throw new InvalidDataException($"Font '{source}' is too short");
        var tables = new Dictionary<string, (int Offset, int Length)>();
        int count = U16(data, 4);
        for (int i = 0; i < count; i++)
        {
            // Records of 16 bytes follow the 12-byte header, with the tag at 0, the offset at 8
            // and the length at 12; the third record (i = 2) starts at byte 44.
            int record = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(font, record, 4);
            tables[tag] = ((int)U32(data, record + 8), (int)U32(data, record + 12));
        }
        foreach (string needed in (string[])["cmap", "head", "hhea", "hmtx"])
            if (!tables.ContainsKey(needed))
                throw new InvalidDataException($"Font '{source}' has no '{needed}' table");

        unitsPerEm = U16(data, tables["head"].Offset + 18);
        int hhea = tables["hhea"].Offset;
        // The cast keeps the sign: a stored 0xFF00 reads as -256. UIFont.Descent relies on a
        // negative descender and negates it.
        ascender = (short)U16(data, hhea + 4);
        descender = (short)U16(data, hhea + 6);
        lineGap = (short)U16(data, hhea + 8);
        // At least one metric is required because Advance falls back to the last entry, which an
        // empty array lacks.
        int metricCount = U16(data, hhea + 34);
        if (metricCount == 0)
            throw new InvalidDataException($"Font '{source}' has no glyph metrics");
        advances = new ushort[metricCount];
        int hmtx = tables["hmtx"].Offset;
        // Entries are 4 bytes apart, and only the first two, the advance, are read.
        for (int i = 0; i < metricCount; i++)
            advances[i] = U16(data, hmtx + 4 * i);
        ReadCmap(data, tables["cmap"].Offset, source);
    }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    public bool HasGlyph(int codepoint) => m_glyphs.ContainsKey(codepoint);

    /// <summary>Advance width in font units; 0 for characters the font lacks.</summary>
    public int Advance(int codepoint)
    {
        if (!m_glyphs.TryGetValue(codepoint, out ushort glyph))
            return 0;
        // Glyphs past the metric list share the last advance (monospaced tails).
        return m_advances[Math.Min(glyph, m_advances.Length - 1)];
    }

    private void ReadCmap(ReadOnlySpan<byte> data, int cmap, string source)
    {
        int best = -1, bestFormat = 0;
        int count = U16(data, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int platform = U16(data, cmap + 4 + 8 * i);
            int encoding = U16(data, cmap + 6 + 8 * i);
            // Subtable offsets count from the start of cmap, not of the file.
            int offset = cmap + (int)U32(data, cmap + 8 + 8 * i);
            int format = U16(data, offset);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            // Prefer the full-range table (format 12) when there is one.
            if (unicode && (format == 12 || (format == 4 && bestFormat != 12)))
                (best, bestFormat) = (offset, format);
        }
        if (best < 0)
            throw new InvalidDataException($"Font '{source}' has no Unicode character map");
        if (bestFormat == 12)
            ReadFormat12(data, best);
        else
            ReadFormat4(data, best);
    }

    private void ReadFormat4(ReadOnlySpan<byte> data, int table)
    {
        int segments = U16(data, table + 6) / 2;
        // Four parallel arrays hold two bytes per segment, with two padding bytes after the first.
        // For 3 segments and table = 0 they start at 14, 22, 28 and 34.
        int ends = table + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(data, ends + 2 * s), start = U16(data, starts + 2 * s);
            int delta = (short)U16(data, deltas + 2 * s);
            int rangeOffset = U16(data, ranges + 2 * s);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The mask wraps the sum to 16 bits, as glyph indices require; c = 65 with
                    // delta -29 gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts from the range-offset entry itself into the glyph index array.
                    int indexed = U16(data, ranges + 2 * s + rangeOffset + 2 * (c - start));
                    // A stored 0 means no glyph, so delta must not be added to it.
                    glyph = indexed == 0 ? 0 : (indexed + delta) & 0xFFFF;
                }
                // Glyph 0 is the missing-glyph shape; leaving it out makes HasGlyph false, so
                // UIFont.Resolve picks the replacement.
                if (glyph != 0)
                    m_glyphs[c] = (ushort)glyph;
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> data, int table)
    {
        long groups = U32(data, table + 12);
        for (int i = 0; i < groups; i++)
        {
            int group = table + 16 + 12 * i;
            uint start = U32(data, group), end = U32(data, group + 4), glyph = U32(data, group + 8);
            // Glyphs rise in step with characters: start 100 with glyph 7 maps 102 to 9. The
            // 0x10FFFF cap also ends the loop when end is the largest uint, which c could never
            // exceed.
            for (uint c = start; c <= end && c <= 0x10FFFF; c++, glyph++)
                if (glyph != 0)
                    m_glyphs[(int)c] = (ushort)glyph;
        }
    }

    /// <summary>
    /// TrueType numbers are big-endian. Reading outside the data throws
    /// ArgumentOutOfRangeException, which the constructor turns into InvalidDataException.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadUInt16BigEndian(data[offset..]);
    private static uint U32(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadUInt32BigEndian(data[offset..]);
}
