/*
 * Checks how the result of a team match changes the ratings of its players. Each side is reduced
 * to one composite opponent, and a player's new rating is a single Glicko-2 update against the
 * other side's composite. Several expected values come from calling that update directly, so these
 * tests cover the team logic and leave the formula to its own tests. Neutral has two meanings
 * here: as the winner it is a tie, and as a player's team it means having no side.
 */
using Drevik.Gameplay;
using Drevik.Server.Progression.Rules;

namespace Drevik.Server.Tests.Progression.Rules;

public sealed class TeamMatchRatingsTests
{
    private static readonly Glicko2 s_glicko = new(0.5);
    private static readonly TeamMatchRatings s_ratings = new(s_glicko);

    private static RatedPlayer Player(int id, int team, double rating, double deviation = 100) =>
        new(id, team, new Glicko2Rating(rating, deviation, 0.06));

    [Fact]
    public void Rate_WinnersRiseAndLosersFall()
    {
        RatedPlayer[] players =
        [
            Player(1, Teams.Blue, 1500), Player(2, Teams.Blue, 1600),
            Player(3, Teams.Red, 1550), Player(4, Teams.Red, 1450),
        ];

        Dictionary<int, Glicko2Rating> rated = s_ratings.Rate(players, Teams.Red);

        Assert.True(rated[1].Rating < 1500 && rated[2].Rating < 1600);
        Assert.True(rated[3].Rating > 1550 && rated[4].Rating > 1450);
    }

    /// <summary>A match is one game against the other side as a whole, however many are on it.</summary>
    [Fact]
    public void Rate_CountsAMatchAsOneGameWhateverTheTeamSize()
    {
        // Four equal opponents have the same mean and deviation as one, so the results must agree.
        // Counting each opponent as a game of its own would give four wins and a larger rise.
        Dictionary<int, Glicko2Rating> duel = s_ratings.Rate([Player(1, Teams.Blue, 1500), Player(2, Teams.Red, 1500)], Teams.Blue);
        Dictionary<int, Glicko2Rating> fourOnFour = s_ratings.Rate(
            [.. Enumerable.Range(1, 4).Select(id => Player(id, Teams.Blue, 1500)),
             .. Enumerable.Range(5, 4).Select(id => Player(id, Teams.Red, 1500))],
            Teams.Blue);

        Assert.Equal(duel[1].Rating, fourOnFour[1].Rating, 1e-9);
        Assert.Equal(
            s_glicko.Update(Player(1, Teams.Blue, 1500).Rating, [new Glicko2Game(Player(2, Teams.Red, 1500).Rating, 1)]).Rating,
            duel[1].Rating, 1e-9);
    }

    [Fact]
    public void Rate_OpponentIsTheOtherSidesMeanAndRootMeanSquareDeviation()
    {
        RatedPlayer[] players = [Player(1, Teams.Blue, 1500, 200), Player(2, Teams.Red, 1400, 50), Player(3, Teams.Red, 1800, 350)];

        Dictionary<int, Glicko2Rating> rated = s_ratings.Rate(players, Teams.Neutral);

        // The mean of 1400 and 1800 is 1600, and the deviation is the root of (2500 + 122500) / 2,
        // which is 250. A plain mean of the deviations would give 200.
        var composite = new Glicko2Rating(1600, Math.Sqrt((50 * 50 + 350 * 350) / 2.0), 0.06);
        Assert.Equal(s_glicko.Update(players[0].Rating, [new Glicko2Game(composite, 0.5)]), rated[1]);
    }

    [Fact]
    public void Rate_TieBetweenEqualSidesKeepsRatings()
    {
        Dictionary<int, Glicko2Rating> rated = s_ratings.Rate([Player(1, Teams.Blue, 1500), Player(2, Teams.Red, 1500)], Teams.Neutral);

        Assert.Equal(1500, rated[1].Rating, 1e-9);
        Assert.Equal(1500, rated[2].Rating, 1e-9);
        // A tie between equals is still evidence, so the deviation falls although the rating
        // stays.
        Assert.True(rated[1].Deviation < 100);
    }

    [Fact]
    public void Rate_UpsetMovesMoreThanAnExpectedWin()
    {
        RatedPlayer weak = Player(1, Teams.Blue, 1300);
        RatedPlayer strong = Player(2, Teams.Red, 1700);

        // At 400 points apart the weaker side is expected to score only about 0.09, so its win is
        // worth far more than the favourite's.
        double upset = s_ratings.Rate([weak, strong], Teams.Blue)[1].Rating - 1300;
        double expected = s_ratings.Rate([weak, strong], Teams.Red)[2].Rating - 1700;

        Assert.True(upset > expected && expected > 0);
    }

    /// <summary>
    /// An observer does not make up a second side.
    /// </summary>
    public static TheoryData<string, RatedPlayer[]> OneSided => new()
    {
        { "only blue", [Player(1, Teams.Blue, 1500), Player(2, Teams.Blue, 1500)] },
        { "only red and an observer", [Player(1, Teams.Red, 1500), Player(2, Teams.Neutral, 1500)] },
        { "nobody", [] },
    };

    [Theory]
    [MemberData(nameof(OneSided))]
    public void Rate_WithoutTwoSidesRatesNobody(string scenario, RatedPlayer[] players) =>
        Assert.True(s_ratings.Rate(players, Teams.Blue).Count == 0, scenario);

    [Fact]
    public void Rate_LeavesPlayersWithoutASideOut()
    {
        Dictionary<int, Glicko2Rating> rated = s_ratings.Rate(
            [Player(1, Teams.Blue, 1500), Player(2, Teams.Red, 1500), Player(3, Teams.Neutral, 1500)], Teams.Blue);

        // The observer has no key in the result at all, so a caller cannot look up every
        // participant without checking.
        Assert.Equal([1, 2], rated.Keys.Order());
    }
}
