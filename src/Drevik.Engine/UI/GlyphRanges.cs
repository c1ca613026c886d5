namespace Drevik.Engine.UI;

/// <summary>The characters a font loads for drawing.</summary>
public static class GlyphRanges
{
    /// <summary>
    /// Latin with the accents of the European languages, Cyrillic, typographic punctuation, the currency
    /// and arrow signs and a few shapes that menus use.
    /// </summary>
    public static readonly (int First, int Last)[] Default =
    [
        (0x0020, 0x007E), // Basic Latin
        (0x00A0, 0x017F), // Latin-1 Supplement, Latin Extended-A (ä ö ü ß, é, ł, ...)
        (0x0400, 0x045F), // Cyrillic
        (0x0490, 0x0491), // Ґ ґ
        (0x2010, 0x2027), // dashes, quotes, bullet, ellipsis
        (0x2030, 0x203A), // per mille, primes, angle quotes
        (0x20AC, 0x20AC), // €
        (0x20BD, 0x20BD), // ₽
        (0x2116, 0x2116), // №
        (0x2122, 0x2122), // ™
        (0x2190, 0x2193), // arrows
        (0x25A0, 0x25A1), // squares
        (0x25B2, 0x25BC), // triangles
        (0x25CB, 0x25CF), // circles
        (0x2713, 0x2713), // check mark
        (0x2715, 0x2715), // multiplication cross
    ];

    public static bool Contains((int First, int Last)[] ranges, int codepoint)
    {
        foreach ((int first, int last) in ranges)
            if (codepoint >= first && codepoint <= last)
                return true;
        return false;
    }
}
