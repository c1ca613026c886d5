/*
 * Exercises LocalizationTable on a small CSV text with one column per language: choosing a
 * language, looking up texts, cycling through languages, and validating. Most tests get their
 * table from Loaded, which fills in whether German is enabled and loads the text for a given
 * device language. The logger and preference store are fields, so a test can prepare a stored
 * language before loading and check warnings and the saved choice afterwards. xUnit builds a new
 * instance for each test, so neither carries over.
 */
using Drevik.Data.Texts;
using Drevik.Testing;

namespace Drevik.Data.Tests.Texts;

public sealed class LocalizationTableTests
{
    /// <summary>
    /// GERMAN is replaced before loading, so a test can switch that language on or off, while
    /// French stays disabled. The empty cells of ONLY_EN, the German GREET without a placeholder
    /// and the spaces in SHOUT each serve a test below.
    /// </summary>
    private const string Table = """
        LOCALE_CODES,en,de-DE,fr
        LOCALE_NAMES,English,Deutsch,Français
        LOCALE_ENABLED,True,GERMAN,false
        HELLO,Hello,Hallo,Bonjour
        GREET,Hi {0},Grüß dich,Salut {0}
        ONLY_EN,Only English,,
        SHOUT,Stop !,Halt!,Stop !
        """;

    private readonly RecordingLogger m_log = new();
    private readonly MemoryPreferenceStore m_preferences = new();

    /// <summary>
    /// A usable stored language beats the device. Without a stored one, de-AT finds de-DE by its
    /// language part. A stored but disabled language leads to the first column and not to the
    /// device's: stored fr on a de-AT device gives en.
    /// </summary>
    [Theory]
    [InlineData(null, "de-AT", true, "de-DE")]
    [InlineData(null, "de-AT", false, "en")]
    [InlineData(null, "pt-BR", true, "en")]
    [InlineData(null, "en-GB", true, "en")]
    [InlineData("de-DE", "en-US", true, "de-DE")]
    [InlineData("fr", "de-AT", true, "en")]
    [InlineData("de-DE", "en-US", false, "en")]
    public void Load_ChoosesTheStoredOrTheDeviceLanguage(string? stored, string device, bool germanEnabled, string expected)
    {
        if (stored != null)
        {
            m_preferences.SetString(LocalizationTable.LocalePreference, stored);
        }

        LocalizationTable table = Loaded(device, germanEnabled);

        Assert.Equal(expected, table.Locale);
        // The result is written back even when nothing was stored or the stored language was
        // refused.
        Assert.Equal(expected, m_preferences.GetString(LocalizationTable.LocalePreference));
        m_log.AssertNoProblems();
    }

    [Fact]
    public void Get_GivesTheChosenLanguage_FallsBackToTheFirst_AndShowsUnknownIDs()
    {
        LocalizationTable table = Loaded("de-DE");

        Assert.Equal("Hallo", table.Get("HELLO"));
        Assert.Equal("Only English", table.Get("ONLY_EN"));
        // An unknown ID comes back as the text itself, which keeps a missing entry visible.
        Assert.Equal("NOT_THERE", table.Get("NOT_THERE"));
        Assert.True(table.HasID("GREET"));
        Assert.Equal(["en", "de-DE", "fr"], table.LocaleCodes);
        Assert.Equal(["English", "Deutsch", "Français"], table.LocaleNames);
    }

    [Fact]
    public void OverrideAndEnabled_WinOverTheTable_AndAnnounceChanges()
    {
        LocalizationTable table = Loaded("en");
        int changes = 0;
        table.Changed += () => changes++;

        table.Override = "XXX";
        Assert.Equal("XXX", table.Get("HELLO"));
        table.Override = "XXX";
        table.Override = null;
        Assert.Equal("Hello", table.Get("HELLO"));
        table.Enabled = false;
        Assert.Equal("HELLO", table.Get("HELLO"));

        // Setting XXX, clearing it and disabling the table make three changes; setting XXX a
        // second time changes nothing and raises no event.
        Assert.Equal(3, changes);
    }

    [Fact]
    public void ChosenLanguage_SurvivesAReload_AndIsStored()
    {
        LocalizationTable table = Loaded("en");
        table.SetLocale("de-DE");
        // Neither an unknown code nor the ID of the header row is a language, so both calls must
        // leave de-DE chosen.
        table.SetLocale("xx");
        table.SetLocale("LOCALE_CODES");
        table.Load(Table.Replace("GERMAN", "True"));

        Assert.Equal("de-DE", table.Locale);
        Assert.Equal("de-DE", m_preferences.GetString(LocalizationTable.LocalePreference));
    }

    /// <summary>
    /// With French skipped, two steps from en go to de-DE and wrap to en, and one step back wraps
    /// the other way to de-DE. With disabled languages allowed, the same steps visit de-DE, fr and
    /// de-DE.
    /// </summary>
    [Theory]
    [InlineData(false, "de-DE", "en")]
    [InlineData(true, "de-DE", "fr")]
    public void NextAndPrevious_Cycle_SkippingDisabledLanguages(bool allowDisabled, string next, string afterNext)
    {
        LocalizationTable table = Loaded("en");

        table.NextLocale(allowDisabled);
        Assert.Equal(next, table.Locale);
        table.NextLocale(allowDisabled);
        Assert.Equal(afterNext, table.Locale);
        table.PreviousLocale(allowDisabled);
        Assert.Equal(next, table.Locale);
    }

    [Fact]
    public void Cycle_WithOnlyOneEnabledLanguage_StaysOnIt()
    {
        LocalizationTable table = Loaded("en", germanEnabled: false);
        // The search must end when it gets back to where it began, or it would loop here for want
        // of another enabled language.
        table.NextLocale(false);
        Assert.Equal("en", table.Locale);
    }

    [Theory]
    [InlineData("", "Localization is empty")]
    [InlineData("HELLO,Hello\nBYE,Bye", "Localization is missing row 'LOCALE_CODES'")]
    [InlineData("LOCALE_CODES\nHELLO", "Localization does not have any languages")]
    public void BrokenTables_AreNotInstalled(string text, string warning)
    {
        var table = new LocalizationTable(new GameDataLog(m_log), m_preferences, "en");
        table.Load(text);

        // A refused table leaves the object usable: Get echoes the ID, TextIDs is empty, and
        // exactly one warning gives the reason.
        Assert.False(table.IsLoaded);
        Assert.Equal("HELLO", table.Get("HELLO"));
        Assert.Empty(table.TextIDs);
        Assert.Equal([warning], m_log.Problems.Select(l => l.Message));
    }

    [Fact]
    public void DuplicateIDs_KeepTheFirst()
    {
        var table = new LocalizationTable(new GameDataLog(m_log), m_preferences, "en");
        table.Load("LOCALE_CODES,en\nHELLO,First\nHELLO,Second");

        Assert.Equal("First", table.Get("HELLO"));
        // The duplicate is the sole problem logged, so the name and enabled rows, absent here, may
        // be left out without a warning.
        Assert.Equal(["Duplicate localization ID: HELLO"], m_log.Problems.Select(l => l.Message));
    }

    [Fact]
    public void ValidateAndFix_WarnsOfPlaceholders_AndRepairsSpacesBeforePunctuation()
    {
        LocalizationTable table = Loaded("fr");

        table.ValidateAndFix();

        // Validation covers disabled French as well and compares placeholder counts with English.
        // The empty cells of ONLY_EN raise no warning.
        Assert.Equal(
        [
            "Inconsistent amount of placeholders in text! ID: GREET Locale: de-DE\nEnglish: Hi {0}\nThis locale: Grüß dich",
            "Localization validation rule 'Space before punctuation' failed! ID: SHOUT Locale: en\nStop !",
            "Localization validation rule 'Space before punctuation' failed! ID: SHOUT Locale: fr\nStop !",
        ], m_log.Problems.Select(l => l.Message));
        // French is disabled, so the table is in English here. The plain space before the mark has
        // become a no-break space.
        Assert.Equal("Stop\u00A0!", table.Get("SHOUT"));
    }

    /// <summary>
    /// Only braces around digits alone count, with one or more digits: {12} is a placeholder, while
    /// {a}, {} and {0:0} are not.
    /// </summary>
    [Theory]
    [InlineData("Hi {0}, {1} and {12}", 3)]
    [InlineData("{a} {} {0:0}", 0)]
    public void PlaceholderCount(string text, int count) =>
        Assert.Equal(count, LocalizationTable.GetPlaceholderCountInString(text));

    [Fact]
    public void UniqueCharacters_AreWhatALanguageAddsToAnother()
    {
        LocalizationTable table = Loaded("en");

        HashSet<char> german = table.UniqueCharacters(["de-DE"], ["en"]);

        Assert.Contains('ß', german);
        // The table holds only a small ü, so the capital shows that both cases of a letter are
        // collected. The ç below occurs only in the language's name, so that row counts too.
        Assert.Contains('Ü', german);
        Assert.DoesNotContain('H', german);
        Assert.Contains('ç', table.UniqueCharacters(["fr"], ["en", "de-DE"]));
    }

    private LocalizationTable Loaded(string device, bool germanEnabled = true)
    {
        var table = new LocalizationTable(new GameDataLog(m_log), m_preferences, device);
        table.Load(Table.Replace("GERMAN", germanEnabled ? "True" : "False"));
        return table;
    }
}
