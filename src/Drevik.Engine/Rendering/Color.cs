/*
 * Stores a colour as four bytes in an immutable value and converts it from 0..1 floats and hex
 * text, and back to text or float vectors. Float input passes through ToByte, which clamps and
 * rounds, while Lerp limits its weight once and then blends each channel through Mix. Operations
 * return a new colour, so the shared constants cannot change.
 */
using System.Globalization;

namespace Drevik.Engine.Rendering;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Gray = new(128, 128, 128);
    public static readonly Color Red = new(230, 41, 55);
    public static readonly Color Green = new(0, 228, 48);
    public static readonly Color Blue = new(0, 121, 241);
    public static readonly Color Yellow = new(253, 249, 0);
    public static readonly Color Orange = new(255, 161, 0);

    /// <summary>From components in 0..1, clamped.</summary>
    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        string digits = hex.StartsWith('#') ? hex[1..] : hex;
        if ((digits.Length != 6 && digits.Length != 8)
            || !uint.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint value))
            throw new FormatException($"Not a colour: \"{hex}\".");
        // Six digits carry no alpha, so the value moves up a byte and gains an opaque one:
        // "#102030" becomes 0x102030FF.
        if (digits.Length == 6)
            value = (value << 8) | 0xFF;
        // Each cast keeps only the low eight bits, so the shifts need no masks.
        return new Color((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }

    /// <summary>Component by component, as a tint colours a surface.</summary>
    public static Color operator *(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Mix relies on this limit: a weight outside 0..1 could push a channel past the byte
        // range.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    /// <summary>
    /// Alpha is written even when opaque, so FromHex reads the text back to an equal colour.
    /// </summary>
    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";

    internal System.Numerics.Vector3 ToVector3() => new(R / 255f, G / 255f, B / 255f);

    internal System.Numerics.Vector4 ToVector4() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>
    /// The difference is taken as an int, so it may be negative when b is darker than a.
    /// </summary>
    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);

    /// <summary>
    /// Clamping comes before scaling so the cast always fits a byte; 0.5 gives 127.5, which rounds
    /// to 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
