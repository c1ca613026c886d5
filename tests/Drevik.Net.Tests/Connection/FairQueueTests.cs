/*
 * Tests FairQueue by replaying a written script of arrivals and takes, then draining it and
 * comparing what was served and lost. Source and item both come from the arrival's text, so each
 * expected order can be read from the row.
 */
using Drevik.Net.Server;

namespace Drevik.Net.Tests.Connection;

public sealed class FairQueueTests
{
    /// <summary>
    /// Arrivals are items named by their source's letter ("a1" from a); "." takes one. What is left is taken at
    /// the end. Dropped lists what made way ("a1") or was refused ("!c1").
    /// </summary>
    [Theory]
    [InlineData(8, 16, "a1 a2 a3 b1 b2 c1", "a1 b1 c1 a2 b2 a3", "")]
    [InlineData(2, 16, "a1 a2 a3 b1", "a2 b1 a3", "a1")]
    [InlineData(3, 4, "a1 a2 a3 b1 c1", "a2 b1 c1 a3", "a1")]
    [InlineData(3, 4, "a1 a2 a3 b1 b2", "a1 b2 a2 a3", "b1")]
    [InlineData(2, 2, "a1 b1 c1", "a1 b1", "!c1")]
    [InlineData(4, 16, "a1 a2 a3 a4 . b1 a5 .", "a1 a2 b1 a3 a4 a5", "")]
    [InlineData(4, 16, "a1 . b1 c1 a2 . a3", "a1 b1 c1 a2 a3", "")]
    [InlineData(4, 4, "a1 a2 a3 a4 a5 a6 b1 . . c1", "a4 b1 a5 c1 a6", "a1 a2 a3")]
    public void Items_AreServedRoundRobinAcrossSources(int perSource, int capacity, string arrivals, string served, string dropped)
    {
        var queue = new FairQueue<char, string>(perSource, capacity);
        var taken = new List<string>();
        var lost = new List<string>();
        foreach (string arrival in arrivals.Split(' '))
        {
            if (arrival == ".")
            {
                Assert.True(queue.TryTake(out string item));
                taken.Add(item);
            }
            else if (!queue.TryAdd(arrival[0], arrival, out string? displaced))
            {
                lost.Add("!" + arrival);
            }
            else if (displaced is not null)
            {
                lost.Add(displaced);
            }

            Assert.InRange(queue.Count, 0, capacity);
        }

        while (queue.TryTake(out string item))
        {
            taken.Add(item);
        }

        Assert.Equal(served, string.Join(' ', taken));
        Assert.Equal(dropped, string.Join(' ', lost));
        Assert.Equal(0, queue.Count);
    }
}
