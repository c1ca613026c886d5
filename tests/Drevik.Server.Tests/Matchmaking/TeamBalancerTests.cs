using Drevik.Gameplay;
using Drevik.Server.Matchmaking;

namespace Drevik.Server.Tests.Matchmaking;

public sealed class TeamBalancerTests
{
    private static double MeanGap(double[] ratings, int[] teams) =>
        Math.Abs(ratings.Where((_, i) => teams[i] == Teams.Blue).Average() - ratings.Where((_, i) => teams[i] == Teams.Red).Average());

    /// <summary>Sets whose best split is known, and how far apart its sides' means are.</summary>
    [Theory]
    [InlineData(new[] { 1900.0, 1800, 1200, 1100 }, 2, 0)]
    [InlineData(new[] { 2000.0, 1000, 1000, 1000 }, 2, 500)]
    // The greedy split leaves 200 in the sums; one swap evens it.
    [InlineData(new[] { 2400.0, 1600, 1500, 1400, 1300, 800 }, 3, 0)]
    [InlineData(new[] { 1500.0, 1500, 1500, 1500, 1500, 1500, 1500, 1500 }, 4, 0)]
    // Odd: five blue against four red.
    [InlineData(new[] { 1500.0, 1500, 1500, 1500, 1500, 1500, 1500, 1500, 1500 }, 5, 0)]
    [InlineData(new[] { 1700.0, 1300 }, 1, 400)]
    public void Split_FindsTheBestGap(double[] ratings, int blueCount, double gap)
    {
        int[] teams = TeamBalancer.Split(ratings, blueCount);

        Assert.Equal(blueCount, teams.Count(team => team == Teams.Blue));
        Assert.Equal(ratings.Length - blueCount, teams.Count(team => team == Teams.Red));
        Assert.Equal(gap, MeanGap(ratings, teams), 1e-6);
    }

    /// <summary>Whatever the set, no swap of one blue and one red player would bring the sides closer.</summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(2, 10)]
    [InlineData(3, 7)]
    [InlineData(4, 12)]
    public void Split_LeavesNoSwapThatNarrowsTheGap(int seed, int count)
    {
        var random = new Random(seed);
        double[] ratings = [.. Enumerable.Range(0, count).Select(_ => 1000 + 1000 * random.NextDouble())];

        int[] teams = TeamBalancer.Split(ratings, (count + 1) / 2);

        double gap = MeanGap(ratings, teams);
        for (int b = 0; b < count; b++)
        {
            for (int r = 0; r < count; r++)
            {
                if (teams[b] == Teams.Blue && teams[r] == Teams.Red)
                {
                    int[] swapped = [.. teams];
                    (swapped[b], swapped[r]) = (Teams.Red, Teams.Blue);
                    Assert.True(MeanGap(ratings, swapped) >= gap - 1e-9, $"swapping {b} and {r} narrows {gap}");
                }
            }
        }
    }
}
