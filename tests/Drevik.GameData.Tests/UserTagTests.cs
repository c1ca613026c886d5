/*
 * Checks that UserTag.Encode gives distinct eight-letter tags without vowels, and pins the tags of
 * three IDs.
 */
namespace Drevik.Data.Tests;

public sealed class UserTagTests
{
    [Fact]
    public void Tags_AreEightLetters_AndDistinct()
    {
        // The last ID is 21^8 - 1, the highest number that eight letters from a set of 21 can tell
        // apart.
        long[] ids = [.. Enumerable.Range(0, 20_000), int.MaxValue, int.MaxValue - 1, 37_822_859_360];
        string[] tags = [.. ids.Select(UserTag.Encode)];

        Assert.All(tags, tag => Assert.Matches("^[BCDFGHJKLMNPQRSTVWXYZ]{8}$", tag));
        Assert.Equal(tags.Length, tags.Distinct().Count());
    }

    // Players know their tag: these must hold across every release.
    [Theory]
    [InlineData(0L, "QZBTQFMQ")]
    [InlineData(1L, "ZSJBWRWT")]
    [InlineData(123_456L, "WLDWDPCT")]
    public void Tags_NeverChange(long id, string tag) => Assert.Equal(tag, UserTag.Encode(id));
}
