/*
 * Pins how NameSanitizer cleans a typed name against the character list it was built with. The
 * shared sanitizer allows a space; one test builds another without it, because whitespace is
 * treated differently there.
 */
namespace Drevik.Gameplay.Tests;

public sealed class NameSanitizerTests
{
    private const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyzÄÖÜäöüß0123456789";

    private static readonly NameSanitizer s_sanitizer = new(Letters + " _-.");

    /// <summary>
    /// Trimming has to follow dropping: "! Bob !" first becomes " Bob ", and only then can the
    /// outer spaces go.
    /// </summary>
    [Theory]
    // A character dropped between two spaces leaves one space, not two.
    [InlineData("Bob – Phone", "Bob Phone")]
    [InlineData("Bob ! Phone", "Bob Phone")]
    [InlineData("  a   b  ", "a b")]
    [InlineData("Bob\t\n Smith", "Bob Smith")]
    [InlineData("! Bob !", "Bob")]
    [InlineData("Bob!", "Bob")]
    [InlineData("B☺o☺b", "Bob")]
    [InlineData("Jörg_1.x-Ü", "Jörg_1.x-Ü")]
    [InlineData("!!!", "")]
    [InlineData("   ", "")]
    [InlineData("", "")]
    public void Sanitize_DropsThenCollapsesThenTrims(string typed, string sanitized) =>
        Assert.Equal(sanitized, s_sanitizer.Sanitize(typed));

    /// <summary>
    /// Letters contains no space, so there is no separator to keep and the two words join.
    /// </summary>
    [Theory]
    [InlineData("Bob Phone", "BobPhone")]
    [InlineData("Bob\tPhone", "BobPhone")]
    public void Sanitize_DropsWhitespaceWhereNoSpaceIsAllowed(string typed, string sanitized) =>
        Assert.Equal(sanitized, new NameSanitizer(Letters).Sanitize(typed));

    [Theory]
    [InlineData('a', true)]
    [InlineData(' ', true)]
    [InlineData('\t', false)]
    [InlineData('!', false)]
    public void IsAllowed_OnlyTheListedCharacters(char character, bool allowed) =>
        Assert.Equal(allowed, s_sanitizer.IsAllowed(character));
}
