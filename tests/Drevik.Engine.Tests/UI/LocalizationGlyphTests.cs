/*
 * Guards against text that the default font can't draw. Texts finds the localization table by
 * walking up from the test binaries to the folder holding the solution file, or falls back to the
 * sample sentences, and the test looks up each code point.
 */
using Drevik.Engine.UI;

namespace Drevik.Engine.Tests.UI;

public class LocalizationGlyphTests
{
    /// <summary>The shipped texts, or, until the table exists, samples of each language the game speaks.</summary>
    private static (string Source, string Text) Texts()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Drevik.slnx")))
                continue;
            string table = Path.Combine(dir.FullName, "content", "Localization.csv");
            if (File.Exists(table))
                return ("content/Localization.csv", File.ReadAllText(table));
            // The search ends at the solution folder even when the table is absent.
            break;
        }
        return ("language samples", string.Concat(TextTests.SampleTexts));
    }

    [Fact]
    public void EveryCharacterTheGameShows_HasAGlyphInTheDefaultFont()
    {
        (string source, string text) = Texts();
        var missing = new SortedSet<int>();
        for (int i = 0; i < text.Length; i++)
        {
            // The index goes in by reference so that a surrogate pair is consumed as one code
            // point.
            int codepoint = UIFont.CodepointAt(text, ref i);
            if (codepoint >= ' ' && !TextTests.Font.HasGlyph(codepoint))
                missing.Add(codepoint);
        }

        Assert.True(missing.Count == 0,
            $"{source} uses characters drawn as '{UIFont.Replacement}': {string.Join(", ", missing.Select(c => $"U+{c:X4}"))}");
    }
}
