using Drevik.Server.Progression.Rules;

namespace Drevik.Server.Tests.Progression.Rules;

public sealed class Glicko2Tests
{
    private static readonly Glicko2 s_glicko = new(0.5);

    /// <summary>The algorithm's published worked example, with the system constant 0.5.</summary>
    [Fact]
    public void Update_MatchesThePublishedExample()
    {
        Glicko2Rating after = s_glicko.Update(new Glicko2Rating(1500, 200, 0.06),
        [
            new Glicko2Game(new Glicko2Rating(1400, 30, 0.06), 1),
            new Glicko2Game(new Glicko2Rating(1550, 100, 0.06), 0),
            new Glicko2Game(new Glicko2Rating(1700, 300, 0.06), 0),
        ]);

        Assert.Equal(1464.06, after.Rating, 0.01);
        Assert.Equal(151.52, after.Deviation, 0.01);
        Assert.Equal(0.05999, after.Volatility, 0.00001);
    }

    public static TheoryData<string, Glicko2Rating, Glicko2Rating, double> EdgeCases => new()
    {
        // A tie between equals leaves the rating and is still evidence: the deviation shrinks.
        { "tie between equals", new(1500, 200, 0.06), new(1500, 200, 0.06), 0.5 },
        { "tie against a stronger one", new(1500, 200, 0.06), new(1800, 80, 0.06), 0.5 },
        { "favourite wins far apart", new(3000, 50, 0.06), new(100, 50, 0.06), 1 },
        { "favourite loses far apart", new(3000, 50, 0.06), new(100, 50, 0.06), 0 },
        { "newcomer beats a settled one", Glicko2Rating.Initial, new(1500, 30, 0.06), 1 },
        // So far apart that the outcome was certain: no information, as if no game was played.
        { "outcome certain", new(20000, 30, 0.06), new(-20000, 30, 0.06), 1 },
    };

    /// <summary>Every result gives finite numbers that move the right way: up on a surprise win, down on a loss.</summary>
    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Update_MovesTheRatingTowardTheResult(string scenario, Glicko2Rating player, Glicko2Rating opponent, double score)
    {
        Glicko2Rating after = s_glicko.Update(player, [new Glicko2Game(opponent, score)]);

        Assert.True(double.IsFinite(after.Rating) && double.IsFinite(after.Deviation) && double.IsFinite(after.Volatility), scenario);
        // A game never leaves the deviation above what the period's volatility alone would grow it to.
        double grown = Math.Sqrt(Math.Pow(player.Deviation, 2) + Math.Pow(after.Volatility * 173.7178, 2));
        Assert.InRange(after.Deviation, 0.0001, grown + 1e-9);
        Assert.InRange(after.Volatility, 0.0001, 1);
        double expected = 1 / (1 + Math.Pow(10, (opponent.Rating - player.Rating) / 400));
        if (score > expected + 0.001)
        {
            Assert.True(after.Rating > player.Rating, scenario);
        }
        else if (score < expected - 0.001)
        {
            Assert.True(after.Rating < player.Rating, scenario);
        }
        else
        {
            Assert.Equal(player.Rating, after.Rating, 0.01);
        }
    }

    /// <summary>A period without games keeps rating and volatility; the deviation grows by the volatility.</summary>
    [Theory]
    [InlineData(1500, 200, 0.06)]
    [InlineData(1700, 30, 0.09)]
    [InlineData(1200, 350, 0.06)]
    public void Update_WithoutGamesGrowsTheDeviation(double rating, double deviation, double volatility)
    {
        var player = new Glicko2Rating(rating, deviation, volatility);

        Glicko2Rating after = s_glicko.Update(player, []);

        Assert.Equal(rating, after.Rating);
        Assert.Equal(volatility, after.Volatility);
        Assert.Equal(Math.Sqrt(deviation * deviation + Math.Pow(volatility * 173.7178, 2)), after.Deviation, 1e-9);
        Assert.True(after.Deviation > deviation);
    }

    [Fact]
    public void Update_WinAndLossAgainstAnEqualAreMirrored()
    {
        var player = new Glicko2Rating(1500, 120, 0.06);

        Glicko2Rating won = s_glicko.Update(player, [new Glicko2Game(player, 1)]);
        Glicko2Rating lost = s_glicko.Update(player, [new Glicko2Game(player, 0)]);

        Assert.Equal(won.Rating - 1500, 1500 - lost.Rating, 1e-9);
        Assert.Equal(won.Deviation, lost.Deviation, 1e-9);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-0.5)]
    [InlineData(double.NaN)]
    public void Constructor_RefusesASystemConstantNotPositive(double tau) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Glicko2(tau));

    [Fact]
    public void Milli_RoundsToThousandths() =>
        Assert.Equal(1464058, new Glicko2Rating(1464.0575, 151, 0.06).Milli);
}
