/*
 * Pins down the CSV dialect by passing literal text to CSV.Parse, CSV.CountColumns and CSV.Write
 * and comparing whole results. ParseCases feeds the parser theory, in which the first record sets
 * the width that later records are padded or cut to. The write test closes the loop by parsing its
 * own output.
 */
using Drevik.Data.Csv;

namespace Drevik.Data.Tests.Csv;

public sealed class CsvTests
{
    /// <summary>
    /// A carriage return ends the record and takes the next character with it, so the b of a\rbc is
    /// gone. Text between a closing quote and the next separator is dropped.
    /// </summary>
    public static TheoryData<string, CSV.Options, string[][]> ParseCases => new()
    {
        { "a,\"b,c\",d", CSV.Options.Default, [["a", "b,c", "d"]] },
        { "\"ab\"cd,e", CSV.Options.Default, [["ab", "e"]] },
        { "a,b\n", CSV.Options.Default, [["a", "b"]] },
        { "a,b\n", CSV.Options.PreserveEmptyRows, [["a", "b"], ["", ""]] },
        { "a,b\nc,d,e", CSV.Options.Default, [["a", "b"], ["c", "d"]] },
        { "a,b,c\nd", CSV.Options.Default, [["a", "b", "c"], ["d", "", ""]] },
        { "a\rbc", CSV.Options.Default, [["a"], ["c"]] },
        { "a,b\r\nc,d", CSV.Options.Default, [["a", "b"], ["c", "d"]] },
        { "\"line\nfeed\",x", CSV.Options.Default, [["line\nfeed", "x"]] },
        { "\"say \"\"hi\"\"\",x", CSV.Options.Default, [["say \"hi\"", "x"]] },
        { "\"\",x", CSV.Options.Default, [["", "x"]] },
        { "a,b\n,\nc,d", CSV.Options.Default, [["a", "b"], ["c", "d"]] },
        { "a,b\n,\nc,d", CSV.Options.PreserveEmptyRows, [["a", "b"], ["", ""], ["c", "d"]] },
        { "", CSV.Options.Default, [] },
        { "  a , b ", CSV.Options.Default, [["  a ", " b "]] },
        { "  a , b ", CSV.Options.Trim, [["a", "b"]] },
        { " a ,\" b \", c ", CSV.Options.Trim, [["a", " b ", " c "]] },
    };

    [Theory]
    [MemberData(nameof(ParseCases))]
    public void Parse_FollowsTheDialect(string text, CSV.Options options, string[][] expected)
    {
        List<string[]> records = CSV.Parse(text, options);
        Assert.Equal(expected, records.ToArray());
    }

    /// <summary>
    /// Empty text counts as one column, although Parse returns no records for it.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("a,b,c", 3)]
    [InlineData("\"a,b\",c\nd,e,f,g", 2)]
    [InlineData("a\r\nb,c", 1)]
    public void CountColumns_CountsTheFirstRecord(string text, int expected) =>
        Assert.Equal(expected, CSV.CountColumns(text));

    [Fact]
    public void Write_QuotesWhatNeedsIt_AndReadsBack()
    {
        object?[][] rows =
        [
            ["plain", "with,comma", "with \"quotes\"", 1.5f],
            ["line\nfeed", null],
        ];

        string text = CSV.Write(rows);

        // The first row is four wide, so the two-value row is filled up with empty fields. A null
        // is written as an empty cell and therefore reads back as an empty string.
        Assert.Equal("plain,\"with,comma\",\"with \"\"quotes\"\"\",1.5\n\"line\nfeed\",,,", text);
        Assert.Equal([["plain", "with,comma", "with \"quotes\"", "1.5"], ["line\nfeed", "", "", ""]],
            CSV.Parse(text).ToArray());
    }
}
