namespace Drevik.Data.Tests;

public sealed class NameSanitizerTests
{
    private const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz ";

    /// <summary>Refused characters go before the spaces are collapsed and the ends trimmed, so none leaves a double space.</summary>
    [Theory]
    [InlineData("Bob - Phone", Letters, "Bob Phone")]
    [InlineData("Bob - Phone", Letters + "-", "Bob - Phone")]
    [InlineData("  a   b  ", Letters, "a b")]
    [InlineData("\tAnna\u00a0\u00a0Lee\n", Letters + "\t\n\u00a0", "Anna Lee")]
    [InlineData("- Vell -", Letters, "Vell")]
    [InlineData("Zoë's iPhone", Letters, "Zos iPhone")]
    [InlineData("***", Letters, "")]
    [InlineData("", Letters, "")]
    public void Sanitize_DropsThenCollapsesThenTrims(string text, string allowed, string expected) =>
        Assert.Equal(expected, NameSanitizer.Sanitize(text, allowed));

}
