using Drevik.Gameplay;

namespace Drevik.Server.Matchmaking;

/// <summary>
/// Splits a match's players into two sides of given sizes whose mean ratings are as close as it finds: the best
/// first, each to the side behind with room, then single swaps between the sides while one narrows the gap.
/// </summary>
public static class TeamBalancer
{
    /// <summary>The side of each of <paramref name="ratings"/>, <paramref name="blueCount"/> of them blue.</summary>
    public static int[] Split(IReadOnlyList<double> ratings, int blueCount)
    {
        int count = ratings.Count;
        int redCount = count - blueCount;
        var teams = new int[count];
        double blueSum = 0;
        double redSum = 0;
        int blue = 0;
        int red = 0;
        foreach (int i in Enumerable.Range(0, count).OrderByDescending(i => ratings[i]))
        {
            bool toBlue = red == redCount || (blue < blueCount && blueSum / Math.Max(1, blueCount) <= redSum / Math.Max(1, redCount));
            teams[i] = toBlue ? Teams.Blue : Teams.Red;
            if (toBlue)
            {
                blueSum += ratings[i];
                blue++;
            }
            else
            {
                redSum += ratings[i];
                red++;
            }
        }

        // Each swap narrows the gap strictly, so this ends; the bound only caps the work.
        for (int pass = 0; pass < count * count && Swap(ratings, teams, ref blueSum, ref redSum, blueCount, redCount); pass++)
        {
        }

        return teams;
    }

    /// <summary>Makes the one swap that narrows the gap most, if any does.</summary>
    private static bool Swap(IReadOnlyList<double> ratings, int[] teams, ref double blueSum, ref double redSum, int blueCount, int redCount)
    {
        double gap = Gap(blueSum, redSum, blueCount, redCount);
        (int Blue, int Red)? best = null;
        for (int b = 0; b < teams.Length; b++)
        {
            for (int r = 0; r < teams.Length && teams[b] == Teams.Blue; r++)
            {
                if (teams[r] != Teams.Red)
                {
                    continue;
                }

                double moved = ratings[r] - ratings[b];
                double swapped = Gap(blueSum + moved, redSum - moved, blueCount, redCount);
                if (swapped < gap - 1e-9)
                {
                    gap = swapped;
                    best = (b, r);
                }
            }
        }

        if (best is not { } swap)
        {
            return false;
        }

        double delta = ratings[swap.Red] - ratings[swap.Blue];
        blueSum += delta;
        redSum -= delta;
        (teams[swap.Blue], teams[swap.Red]) = (Teams.Red, Teams.Blue);
        return true;
    }

    private static double Gap(double blueSum, double redSum, int blueCount, int redCount) =>
        Math.Abs(blueSum / Math.Max(1, blueCount) - redSum / Math.Max(1, redCount));
}
