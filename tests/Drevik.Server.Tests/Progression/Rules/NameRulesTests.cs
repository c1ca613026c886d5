/*
 * Checks which player names are taken and with what reason the others are refused. A name has to
 * pass length, characters, spaces and banned words, and the refusal carries the listed word or the
 * character where there is one. Random input ties the rules to the client's sanitiser, so that the
 * two agree on characters and spaces. The small configuration and word list here are also used by
 * the name suggestion tests, so a change to them can alter results there.
 */
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Protocol.Progression;
using Drevik.Server.Progression.Rules;
using static Drevik.Protocol.Progression.NameChangeRejected;

namespace Drevik.Server.Tests.Progression.Rules;

public sealed class NameRulesTests
{
    internal static readonly ConfigRow Config = new()
    {
        NameMinLength = 3,
        NameMaxLength = 12,
        NameCharacters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyzÄÖÜäöüß0123456789 _-.",
    };

    internal static readonly BannedWordRow[] BannedWords =
    [
        new() { Pattern = "admin", Type = BannedWordRow.BannedWordType.Simple, DisplayWord = "admin" },
        // A plain word is matched as written, its dot no wildcard.
        new() { Pattern = "x.y", Type = BannedWordRow.BannedWordType.Simple, DisplayWord = "x.y" },
        new() { Pattern = "sh[i1!]+t", Type = BannedWordRow.BannedWordType.Regex, DisplayWord = "sh*t" },
    ];

    private static readonly NameRules s_rules = new(Config, BannedWords);

    /// <summary>
    /// Covers both length limits, 3 and 12. "Maxxay" would be refused if the dot in "x.y" stood for
    /// any character, since it contains "xay".
    /// </summary>
    [Theory]
    [InlineData("Bob Phone")]
    [InlineData("Jörg_1.x-Ü")]
    [InlineData("abc")]
    [InlineData("abcdefghijkl")]
    [InlineData("Maxxay")]
    public void Check_TakesANameWithinTheRules(string name) => Assert.Null(s_rules.Check(name));

    /// <summary>
    /// A tab counts as a character that is not allowed, not as bad spacing, and is reported by its
    /// code, 9. Words are found inside a name and in either case, and the answer shows the display
    /// word: "Sh11t" gives "sh*t".
    /// </summary>
    [Theory]
    [InlineData("Al", RejectionReason.InvalidLength, "", null)]
    [InlineData("", RejectionReason.InvalidLength, "", null)]
    [InlineData("abcdefghijklm", RejectionReason.InvalidLength, "", null)]
    [InlineData("Bob!", RejectionReason.InvalidCharacter, "", (int)'!')]
    [InlineData("Bob\tPhone", RejectionReason.InvalidCharacter, "", 9)]
    [InlineData("Bob–Phone", RejectionReason.InvalidCharacter, "", 0x2013)]
    [InlineData(" Bob", RejectionReason.InvalidWhitespace, "", null)]
    [InlineData("Bob ", RejectionReason.InvalidWhitespace, "", null)]
    [InlineData("Bob  Phone", RejectionReason.InvalidWhitespace, "", null)]
    [InlineData("TheAdmin", RejectionReason.ContainsBannedWord, "admin", null)]
    [InlineData("ADMIN", RejectionReason.ContainsBannedWord, "admin", null)]
    [InlineData("Max.yak", RejectionReason.ContainsBannedWord, "x.y", null)]
    [InlineData("Sh11t", RejectionReason.ContainsBannedWord, "sh*t", null)]
    public void Check_RefusesWithTheReason(string name, RejectionReason reason, string bannedWord, int? character) =>
        Assert.Equal(
            new NameChangeRejected { Reason = reason, BannedWord = bannedWord, DisallowedCharacter = character },
            s_rules.Check(name));

    /// <summary>What the client's sanitiser sends is never refused for its characters or spaces, only for length or words.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Check_TakesTheCharactersAndSpacesOfWhatTheSanitiserGives(int seed)
    {
        var sanitizer = new NameSanitizer(Config.NameCharacters!);
        var random = new Random(seed);
        // Mixes allowed characters with ones the rules refuse and with extra spaces. Lengths run
        // from 0 to 19, so names can also be too short or too long, which the assertion lets pass.
        const string Typed = "aZ0 _-.ß\t\n!–☺  ";
        for (int i = 0; i < 500; i++)
        {
            string name = sanitizer.Sanitize(new string([.. Enumerable.Range(0, random.Next(20)).Select(_ => Typed[random.Next(Typed.Length)])]));

            Assert.True(s_rules.Check(name)?.Reason is null or RejectionReason.InvalidLength or RejectionReason.ContainsBannedWord, name);
        }
    }

    /// <summary>
    /// The last two are valid .NET patterns, but a back reference and a lookahead cannot be matched
    /// in linear time, so they are refused when the rules are built and not when a name is checked.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("(")]
    [InlineData("(ab)\\1")]
    [InlineData("a(?=b)")]
    public void Constructor_RefusesABannedWordPatternItCannotMatchSafely(string? pattern) =>
        Assert.ThrowsAny<ArgumentException>(() => new NameRules(Config,
            [new BannedWordRow { Pattern = pattern, Type = BannedWordRow.BannedWordType.Regex, DisplayWord = "x" }]));

    /// <summary>
    /// A pattern that backtracks without end on a long name is still matched at once: a match time-out threw, and
    /// a busy machine made even the table's patterns time out.
    /// </summary>
    [Fact]
    public void Check_MatchesAPatternInTimeLinearInTheName()
    {
        var rules = new NameRules(new ConfigRow { NameMinLength = 1, NameMaxLength = 64, NameCharacters = "ab." },
            [new BannedWordRow { Pattern = "(a+)+b", Type = BannedWordRow.BannedWordType.Regex, DisplayWord = "ab" }]);

        // Both names are exactly 64 long, so the length rule lets them through to the pattern.
        // Here no b follows the 62 a's, and a backtracking matcher would try every way of
        // splitting them before giving up.
        Assert.Null(rules.Check("b" + new string('a', 62) + "."));
        Assert.Equal(RejectionReason.ContainsBannedWord, rules.Check(new string('a', 63) + "b")?.Reason);
    }

    [Fact]
    public void ShippedTables_RefuseTheGamesOwnName()
    {
        ShippedData.Ensure();
        // The name has allowed characters and a fitting length, so the word list is what refuses
        // it.
        var rules = new NameRules(GameData.Config[0], GameData.BannedWords);

        Assert.Equal(RejectionReason.ContainsBannedWord, rules.Check("DrevikTeam")?.Reason);
        Assert.Null(rules.Check("Bob Phone"));
    }
}
