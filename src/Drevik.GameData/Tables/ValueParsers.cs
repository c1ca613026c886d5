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

    public static Func<string, object> For(Type type) => s_parsers.GetOrAdd(type, Create);

    public static int ParseInt(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static long ParseLong(string text) => long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static float ParseFloat(string text) =>
        float.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    public static double ParseDouble(string text) =>
        double.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    public static bool ParseBool(string text) =>
        bool.TryParse(text, out bool value) ? value : throw new FormatException($"'{text}' is not True or False");

    /// <summary>A spreadsheet serial date: days since 1899-12-30 UTC, the fraction being the time of day.</summary>
    public static DateTime ParseDateTime(string text)
    {
        double days = ParseDouble(text);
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

        Span<int> channels = [0, 0, 0, 255];
        int width = shortForm ? 1 : 2;
        for (int c = 0; c < hex.Length / width; c++)
        {
            if (!int.TryParse(hex.Slice(c * width, width), NumberStyles.AllowHexSpecifier, null, out int v))
            {
                return false;
            }

            channels[c] = shortForm ? v * 17 : v;
        }

        color = Color.FromArgb(channels[3], channels[0], channels[1], channels[2]);
        return true;
    }

    private static Func<string, object> Create(Type type)
    {
        if (type == typeof(string))
        {
            return text => text;
        }

        if (type == typeof(int))
        {
            return text => ParseInt(text);
        }

        if (type == typeof(long))
        {
            return text => ParseLong(text);
        }

        if (type == typeof(float))
        {
            return text => ParseFloat(text);
        }

        if (type == typeof(double))
        {
            return text => ParseDouble(text);
        }

        if (type == typeof(bool))
        {
            return text => ParseBool(text);
        }

        if (type == typeof(DateTime))
        {
            return text => ParseDateTime(text);
        }

        if (type == typeof(TimeSpan))
        {
            return text => ParseTimeSpan(text);
        }

        if (type == typeof(Color))
        {
            return text => ParseColor(text);
        }

        if (type.IsEnum)
        {
            return CreateEnumParser(type);
        }

        return CreateOwnParser(type);
    }

    private static Func<string, object> CreateEnumParser(Type type)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        return text =>
        {
            if ((!flags && text.Contains(',')) || !Enum.TryParse(type, text, ignoreCase: false, out object? value))
            {
                throw new FormatException($"'{text}' is not a {type.Name}");
            }

            return value;
        };
    }

    private static Func<string, object> CreateOwnParser(Type type)
    {
        const BindingFlags Flags = BindingFlags.Public | BindingFlags.Static;
        MethodInfo? withCulture = type.GetMethod("Parse", Flags, [typeof(string), typeof(IFormatProvider)]);
        if (withCulture != null && withCulture.ReturnType == type)
        {
            return text => Invoke(withCulture, [text, CultureInfo.InvariantCulture]);
        }

        MethodInfo? plain = type.GetMethod("Parse", Flags, [typeof(string)]);
        if (plain != null && plain.ReturnType == type)
        {
            return text => Invoke(plain, [text]);
        }

        throw new DataTableException(string.Format(CultureInfo.InvariantCulture,
            "Failed for find parser for type {0}", type.FullName));
    }

    private static object Invoke(MethodInfo parse, object[] arguments)
    {
        try
        {
            return parse.Invoke(null, arguments)!;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new FormatException(e.InnerException.Message, e.InnerException);
        }
    }
}
