/*
 * Tests font metrics, line wrapping, shortening and size fitting against the real default font.
 * Expected widths are mostly measured with that same font instead of written as numbers, so they
 * hold whichever default font is loaded. The tests build on each other's rules: widths add up
 * character by character and grow in step with the size, which the wrapping and fitting checks
 * rely on.
 */
using Drevik.Engine.UI;

namespace Drevik.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Loaded once and shared; DrawingTests also measures with it to work out where text should
    /// land.
    /// </summary>
    internal static readonly UIFont Font = UIFont.LoadDefault();

    internal static readonly string[] SampleTexts =
    [
        "Capture the enemy flag and bring it home!",
        "Erobere die gegnerische Flagge und bring sie zurück! Größe, Übung, Äpfel, Straße – „Zitat“",
        "Захватите флаг противника и принесите его на базу! Ёлка, щука, ЭЮЯ, №5",
    ];

    public static TheoryData<string> Samples => new(SampleTexts);

    [Theory]
    [MemberData(nameof(Samples))]
    public void Samples_HaveEveryGlyphAndMeasureAsTheSumOfTheirCharacters(string text)
    {
        Assert.All(text, c => Assert.True(Font.HasGlyph(c), $"missing U+{(int)c:X4} '{c}'"));
        float whole = Font.MeasureWidth(text, 20);
        // The sum equals the whole only as long as no kerning is applied between neighbouring
        // characters.
        float sum = text.Sum(c => Font.Advance(c, 20));

        Assert.Equal(sum, whole, 3);
        Assert.Equal(whole * 2, Font.MeasureWidth(text, 40), 3);
        // A rough plausibility range: the average character must be between 0.3 and 1 times the
        // size wide.
        Assert.True(whole > text.Length * 20 * 0.3f && whole < text.Length * 20, $"{whole} for {text.Length} characters");
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void Wrap_KeepsEveryLineWithinTheWidthAndLosesNoCharacter(string text)
    {
        var lines = new List<TextLine>();
        float maxWidth = Font.MeasureWidth("Capture the enemy", 20);

        TextLayout.Wrap(Font, text, 20, maxWidth, lines);

        Assert.True(lines.Count >= 3, $"{lines.Count} lines");
        Assert.All(lines, l => Assert.InRange(l.Width, 0.01f, maxWidth));
        // A line may keep trailing spaces in its Length, but its Width leaves them out.
        Assert.All(lines, l => Assert.Equal(Font.MeasureWidth(text.AsSpan(l.Start, l.Length).TrimEnd(' '), 20), l.Width, 3));
        // Lines follow each other; only the spaces a break swallowed are missing.
        for (int i = 1; i < lines.Count; i++)
        {
            // Start and Length index the original text. A break may drop one space, so the next
            // line starts at the end of the last one or one further.
            int end = lines[i - 1].Start + lines[i - 1].Length;
            Assert.True(lines[i].Start == end || (lines[i].Start == end + 1 && text[end] == ' '), $"gap before line {i}");
        }
        Assert.Equal(text.Length, lines[^1].Start + lines[^1].Length);
    }

    /// <summary>
    /// A hyphen stays on the line it ends, and a newline belongs to neither line. A final newline
    /// opens an empty last line. Of two spaces at a break one is dropped and the other stays,
    /// giving "ab ". A single expected line is run with width 0, which means no wrapping.
    /// </summary>
    [Theory]
    [InlineData("one two three", new[] { "one two three" })]
    [InlineData("first\nsecond\n", new[] { "first", "second", "" })]
    [InlineData("Spieler-Rangliste öffnen", new[] { "Spieler-", "Rangliste", "öffnen" })]
    [InlineData("ab  cd", new[] { "ab ", "cd" })]
    [InlineData("Новое сообщение от друга", new[] { "Новое", "сообщение", "от друга" })]
    public void Wrap_BreaksAtSpacesHyphensAndNewlines(string text, string[] expected)
    {
        var lines = new List<TextLine>();
        // Just wide enough for the widest expected line.
        float width = expected.Max(l => Font.MeasureWidth(l.TrimEnd(' '), 16)) + 0.5f;

        TextLayout.Wrap(Font, text, 16, expected.Length == 1 ? 0 : width, lines);

        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)));
    }

    [Theory]
    [InlineData("Benachrichtigungseinstellungen", 5f)]
    [InlineData("Достопримечательности", 4f)]
    public void Wrap_SplitsAWordLongerThanTheLine(string word, float widthInEms)
    {
        var lines = new List<TextLine>();
        // The unit is the advance of "M", so the limit follows the font.
        float width = widthInEms * Font.Advance('M', 16);

        TextLayout.Wrap(Font, word, 16, width, lines);

        Assert.True(lines.Count >= 2);
        Assert.Equal(word, string.Concat(lines.Select(l => word.Substring(l.Start, l.Length))));
        Assert.All(lines, l => Assert.True(l.Width <= width));
        // Greedy: each line but the last could not take the next character.
        for (int i = 0; i < lines.Count - 1; i++)
            Assert.True(lines[i].Width + Font.Advance(word[lines[i + 1].Start], 16) > width);
    }

    /// <summary>Cut to the width <paramref name="room"/> takes at size 20.</summary>
    [Theory]
    [InlineData("Ada", "Ada Lovelace", "Ada")]
    [InlineData("Wilhelmina Featherstonehaugh", "Wilhelm\u2026", "Wilhelm\u2026")]
    [InlineData("Ada Lovelace", "Ada\u2026", "Ada\u2026")]
    [InlineData("a\U0001F600\U0001F600\U0001F600", "a\U0001F600\u2026", "a\U0001F600\u2026")]
    [InlineData("Wilhelmina", "", "\u2026")]
    public void Ellipsized_CutsAtTheLastWholeCharacterThatFits_WithoutTrailingSpace(string text, string room, string expected)
    {
        // The room is given as the text that should just fit, ellipsis included; the small extra
        // keeps rounding from pushing it out. Emoji are cut as whole pairs, never between their
        // halves.
        float width = Font.MeasureWidth(room, 20) + 0.01f;

        string cut = TextLayout.Ellipsized(Font, text, 20, width);

        Assert.Equal(expected, cut);
        // With no room at all a lone ellipsis is still returned, wider than the width, so the
        // single character is exempt.
        if (cut.Length > 1)
            Assert.True(Font.MeasureWidth(cut, 20) <= width, $"'{cut}' is wider than {width}");
    }

    [Theory]
    [InlineData("999", 100f, 1.0f)]
    [InlineData("999", 0.5f, 0.5f)]
    [InlineData("short\nmuch longer line", 0.5f, 0.5f)]
    public void FittingSize_ShrinksTheWidestLineToTheWidth(string text, float widthShare, float expectedShare)
    {
        // Widths grow in step with the size, so half the natural width means size 15 instead of
        // 30. Room for 100 times the width leaves it at 30, as text is never enlarged. With
        // several lines, the widest decides.
        float natural = text.Split('\n').Max(line => Font.MeasureWidth(line, 30));

        float size = TextLayout.FittingSize(Font, text, 30, natural * widthShare);

        Assert.Equal(30 * Math.Min(1f, expectedShare), size, 3);
        Assert.True(text.Split('\n').Max(line => Font.MeasureWidth(line, size)) <= natural * widthShare + 0.01f);
    }

    [Fact]
    public void MissingCharacters_AreDrawnAndMeasuredAsTheReplacement()
    {
        Assert.False(Font.HasGlyph('中'));
        Assert.Equal('?', Font.Resolve('中'));
        Assert.Equal(Font.Advance('?', 18), Font.Advance('中', 18));
        // Surrogate pairs count as one character.
        Assert.Equal(Font.Advance('?', 18), Font.MeasureWidth("\U0001F600", 18));
    }

    [Fact]
    public void VerticalMetrics_SpanMoreThanTheSize()
    {
        Assert.True(Font.Ascent(100) > 70 && Font.Descent(100) > 15, $"{Font.Ascent(100)} / {Font.Descent(100)}");
        // Descent is a positive distance, so the sum is the full height of a line, and stacked
        // lines do not overlap.
        Assert.True(Font.LineHeight(100) >= Font.Ascent(100) + Font.Descent(100));
    }

    [Fact]
    public void LoadDefault_FallsBackAlongItsPathsAndNamesThemWhenAllAreMissing()
    {
        string missing = Path.Combine(Path.GetTempPath(), "drevik-no-such-font.ttf");
        // The shared font's own path is known to load, so it serves as the second choice after the
        // missing one.
        UIFont font = UIFont.LoadDefault([missing, Font.Source]);
        Assert.Equal(Font.Source, font.Source);

        var error = Assert.Throws<FileNotFoundException>(() => UIFont.LoadDefault([missing]));
        Assert.Contains(missing, error.Message);
    }

    [Fact]
    public void NotAFont_FailsClearly()
    {
        DirectoryInfo folder = Directory.CreateTempSubdirectory("drevik-font-");
        try
        {
            string path = Path.Combine(folder.FullName, "words.ttf");
            File.WriteAllText(path, "definitely not a TrueType file, just words");
            var error = Assert.Throws<InvalidDataException>(() => UIFont.Load(path));
            Assert.Contains(path, error.Message);
        }
        finally
        {
            // Runs when an assertion fails too, so no folder is left behind.
            folder.Delete(recursive: true);
        }
    }
}
