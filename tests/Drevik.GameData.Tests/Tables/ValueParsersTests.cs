/*
 * Checks which cell texts ValueParsers turns into each supported type and which it refuses. Both
 * theories go through Parse, which fetches the parser for the type and runs it at once, so a
 * failure in either step surfaces in the same call.
 */
using System.Drawing;
using Drevik.Data.Tables;

namespace Drevik.Data.Tests.Tables;

public sealed class ValueParsersTests
{
    /// <summary>
    /// Dates are day counts from 1899-12-30 in UTC: 45000 is 2023-03-15 and the .5 adds twelve
    /// hours. Colour text puts alpha last while FromArgb takes it first, so #11223344 has alpha
    /// 0x44; in the short form each digit doubles, making #1234 the same colour.
    /// </summary>
    public static TheoryData<Type, string, object> Accepted => new()
    {
        { typeof(int), " -42 ", -42 },
        { typeof(long), "+9000000000", 9_000_000_000L },
        { typeof(float), "1.5e2", 150f },
        { typeof(double), "1,000.25", 1000.25 },
        { typeof(bool), " true ", true },
        { typeof(DateTime), "45000.5", new DateTime(2023, 3, 15, 12, 0, 0, DateTimeKind.Utc) },
        { typeof(DateTime), "46027", new DateTime(2026, 1, 5, 0, 0, 0, DateTimeKind.Utc) },
        { typeof(TimeSpan), "7", TimeSpan.FromDays(7) },
        { typeof(TimeSpan), "1.02:30", new TimeSpan(1, 2, 30, 0) },
        { typeof(TimeSpan), "-00:00:01.5", TimeSpan.FromSeconds(-1.5) },
        { typeof(Color), "#f80", Color.FromArgb(255, 255, 136, 0) },
        { typeof(Color), "#11223344", Color.FromArgb(0x44, 0x11, 0x22, 0x33) },
        { typeof(Color), "#1234", Color.FromArgb(0x44, 0x11, 0x22, 0x33) },
        { typeof(Color), "#A0B0C0", Color.FromArgb(255, 0xA0, 0xB0, 0xC0) },
        { typeof(Color), "Teal", Color.Teal },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Parsers_AcceptTheirForms(Type type, string text, object expected)
    {
        object value = Parse(type, text);
        // Color equality also compares the name, so a named colour differs from an unnamed one
        // with equal channels; comparing ARGB values avoids that.
        Assert.Equal(expected is Color c ? c.ToArgb() : expected, value is Color v ? v.ToArgb() : value);
    }

    [Theory]
    [InlineData(typeof(int), "1.5")]
    [InlineData(typeof(int), "3000000000")]
    [InlineData(typeof(float), "1,5e")]
    [InlineData(typeof(bool), "yes")]
    [InlineData(typeof(DateTime), "2023-03-15")]
    [InlineData(typeof(TimeSpan), "soon")]
    [InlineData(typeof(Color), "#12345")]
    public void Parsers_RefuseOtherText(Type type, string text)
    {
        // Yields null if the text was accepted, which then fails the type check below. 3000000000
        // is a well-formed number above int.MaxValue, hence the allowance for OverflowException.
        Exception e = Record.Exception(() => Parse(type, text));
        Assert.True(e is FormatException or OverflowException, e?.GetType().Name);
    }

    [Fact]
    public void ColorParser_NamesTheText()
    {
        var e = Assert.Throws<FormatException>(() => ValueParsers.For(typeof(Color))("mauve-ish"));
        Assert.Equal("Failed to 'mauve-ish' as Color", e.Message);
    }

    private static object Parse(Type type, string text) => ValueParsers.For(type)(text);
}
