using System.Collections.Concurrent;
using System.Drawing;
using System.Globalization;
using System.Reflection;

namespace Drevik.Data.Tables;

/// <summary>
/// Text parsers by value type, all in the invariant culture. A parser throws <see cref="FormatException"/> (or
/// <see cref="OverflowException"/>) on text it does not accept; the loader logs that and keeps the default.
/// </summary>
internal static class ValueParsers
{
    private static readonly DateTime s_serialDateOrigin = new(1899, 12, 30, 0, 0, 0, DateTimeKind.Utc);
    private static readonly ConcurrentDictionary<Type, Func<string, object>> s_parsers = new();

    /// <summary>The parser of values of <paramref name="type"/>, the value boxed.</summary>
    /// <remarks>
    /// Not generic: a parser per value type, enums included, would be compiled on first use each, and in a
    /// fresh process those compilations cost more than the parsing.
    /// </remarks>
    /// <exception cref="DataTableException">No parser is known for the type.</exception>
    public static Func<string, object> For(Type type) => s_parsers.GetOrAdd(type, Create);

    /// <summary>
    /// Surrounding white space and a leading sign are accepted, group separators are not: " -5 "
    /// gives -5, "1,000" throws.
    /// </summary>
    public static int ParseInt(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static long ParseLong(string text) => long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// The comma is a group separator whose position is not checked, never a decimal point:
    /// "1,234.5" gives 1234.5 and "1,5" gives 15.
    /// </summary>
    public static float ParseFloat(string text) =>
        float.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    public static double ParseDouble(string text) =>
        double.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    /// <summary>
    /// TryParse ignores case and surrounding white space; "1" and "0" are rejected.
    /// </summary>
    public static bool ParseBool(string text) =>
        bool.TryParse(text, out bool value) ? value : throw new FormatException($"'{text}' is not True or False");

    /// <summary>A spreadsheet serial date: days since 1899-12-30 UTC, the fraction being the time of day.</summary>
    public static DateTime ParseDateTime(string text)
    {
        double days = ParseDouble(text);
        // Rounding to whole milliseconds absorbs the binary error of the day fraction. For
        // example, 1.5 becomes 129,600,000 ms, which is 1899-12-31 12:00 UTC.
        return s_serialDateOrigin.AddMilliseconds(Math.Round(days * TimeSpan.MillisecondsPerDay));
    }

    /// <summary>[-][d.]hh:mm[:ss[.fraction]], or a whole number of days.</summary>
    public static TimeSpan ParseTimeSpan(string text) => TimeSpan.Parse(text.Trim(), CultureInfo.InvariantCulture);

    /// <summary>#RGB, #RRGGBB, #RGBA, #RRGGBBAA (alpha opaque unless given) or a colour name.</summary>
    public static Color ParseColor(string text)
    {
        string trimmed = text.Trim();
        if (trimmed.StartsWith('#') && TryParseHexColor(trimmed.AsSpan(1), out Color color))
        {
            return color;
        }

        // FromName does not fail on an unknown name but returns a colour that is not a known one,
        // hence the check below. Malformed hex text also lands here and is rejected the same way.
        Color named = Color.FromName(trimmed);
        if (named.IsKnownColor)
        {
            return named;
        }

        throw new FormatException("Failed to '" + text + "' as Color");
    }

    private static bool TryParseHexColor(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        bool shortForm = hex.Length is 3 or 4;
        if (!shortForm && hex.Length is not (6 or 8))
        {
            return false;
        }

        // Red, green, blue, alpha; alpha stays 255 unless a fourth channel is read.
        Span<int> channels = [0, 0, 0, 255];
        int width = shortForm ? 1 : 2;
        for (int c = 0; c < hex.Length / width; c++)
        {
            if (!int.TryParse(hex.Slice(c * width, width), NumberStyles.AllowHexSpecifier, null, out int v))
            {
                return false;
            }

            // Times 17 doubles a hex digit: F is 15 and gives 255 (FF), 8 gives 136 (88).
            channels[c] = shortForm ? v * 17 : v;
        }

        // FromArgb takes alpha first, while the text has it last.
        color = Color.FromArgb(channels[3], channels[0], channels[1], channels[2]);
        return true;
    }

    private static Func<string, object> Create(Type type)
    {
        Func<string, object>? known = type switch
        {
            _ when type == typeof(string) => text => text,
            _ when type == typeof(int) => text => ParseInt(text),
            _ when type == typeof(long) => text => ParseLong(text),
            _ when type == typeof(float) => text => ParseFloat(text),
            _ when type == typeof(double) => text => ParseDouble(text),
            _ when type == typeof(bool) => text => ParseBool(text),
            _ when type == typeof(DateTime) => text => ParseDateTime(text),
            _ when type == typeof(TimeSpan) => text => ParseTimeSpan(text),
            _ when type == typeof(Color) => text => ParseColor(text),
            _ => null,
        };
        if (known != null)
        {
            return known;
        }

        if (type.IsEnum)
        {
            bool flags = type.IsDefined(typeof(FlagsAttribute), false);
            return text => ParseEnum(type, flags, text);
        }

        return CreateOwnParser(type);
    }

    /// <summary>Names case-sensitively (several joined by "," for flags), or the number of a value.</summary>
    private static object ParseEnum(Type type, bool flags, string text) =>
        (!flags && text.Contains(',')) || !Enum.TryParse(type, text, ignoreCase: false, out object? value)
            ? throw new FormatException($"'{text}' is not a {type.Name}")
            : value!;

    /// <summary>A type's own static Parse, with the invariant culture when it takes one.</summary>
    private static Func<string, object> CreateOwnParser(Type type)
    {
        const BindingFlags Flags = BindingFlags.Public | BindingFlags.Static;
        MethodInfo? withCulture = type.GetMethod("Parse", Flags, [typeof(string), typeof(IFormatProvider)]);
        MethodInfo? plain = type.GetMethod("Parse", Flags, [typeof(string)]);
        if (withCulture?.ReturnType == type)
        {
            return text => withCulture.Invoke(null, BindingFlags.DoNotWrapExceptions, null, [text, CultureInfo.InvariantCulture], null)!;
        }

        if (plain?.ReturnType == type)
        {
            return text => plain.Invoke(null, BindingFlags.DoNotWrapExceptions, null, [text], null)!;
        }

        throw new DataTableException(string.Format(CultureInfo.InvariantCulture,
            "Failed for find parser for type {0}", type.FullName));
    }
}
