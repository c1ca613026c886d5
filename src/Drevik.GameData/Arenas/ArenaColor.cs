/*
 * Holds a colour as three bytes and converts it from and to its hex text.
 */
using System.Globalization;

namespace Drevik.Data.Arenas;

/// <summary>An sRGB colour written as "#RRGGBB" in arena files.</summary>
public readonly record struct ArenaColor(byte R, byte G, byte B)
{
    public static bool TryParse(string? text, out ArenaColor color)
    {
        color = default;
        // Seven characters leave exactly six digits after '#', so the number fits in 24 bits.
        if (text is not { Length: 7 } || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb))
        {
            return false;
        }
        // "#FF8000" parses to 0xFF8000, giving 255, 128 and 0.
        color = new ArenaColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return true;
    }

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}";
}
