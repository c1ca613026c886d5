/*
 * Plays a complete quick match with two clients in one process and compares what each client saw.
 * A single loop steps both games in turn, and the test moves on when a polled condition holds:
 * main menu, playing, results, lobby. The first game is a typed object, while the second lives in
 * another load context and is reached through dynamic. After the results, each game's own records
 * of phases, path distances and movement are checked by the same block.
 */
using System.Diagnostics;
using Drevik.Client.Tests.Session;
using Drevik.Server.Match;
using Drevik.Testing;
using Xunit.Abstractions;

namespace Drevik.Client.Tests.Match;

/// <summary>
/// Two whole games against one server over loopback, each played from its main menu: Play, a quick match with
/// two bots, running about, the results, back to the lobby. The second game runs in an assembly load context
/// of its own, so both have their own session and systems, as two game processes would.
/// </summary>
public sealed class TwoPlayerMatchTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Applies to each wait separately, since RunUntil starts a new stopwatch on every call.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan s_frame = TimeSpan.FromMilliseconds(20);

    private readonly TempFolder m_first = new();
    private readonly TempFolder m_second = new();

    public void Dispose()
    {
        m_first.Dispose();
        m_second.Dispose();
    }

    [Fact]
    public void TwoPlayersPressPlay_PlayAQuickMatchWithTwoBots_SeeEveryoneMoveOnTheirPaths_AndGoBackToTheLobby()
    {
        // Four places and two games leave two for bots, which the checks on negative IDs below
        // rely on. The match has to stay short because a single wait runs from the start of
        // running to the results.
        using var server = new TestServer(new QuickMatches { PlayerCount = 4, MaxWait = 2, Countdown = 3, Length = 8, OvertimeLength = 2 });
        server.ConfigureClient(m_first.Path);
        server.ConfigureClient(m_second.Path);
        using var first = new GamePlayer(m_first.Path, TestServer.Environment);
        // A GamePlayer loaded in another context is a different type at run time, so a cast to
        // this context's GamePlayer would fail. Members are therefore bound by name when called,
        // and renaming one breaks these calls only when the test runs.
        dynamic second = new IsolatedLoadContext("second player").Create<GamePlayer>(m_second.Path, TestServer.Environment);
        try
        {
            // The condition is tested before the first frame, so one that already holds steps
            // nothing. The limit is checked only between frames and cannot interrupt a frame that
            // blocks.
            void RunUntil(Func<bool> done, string what)
            {
                var watch = Stopwatch.StartNew();
                while (!done())
                {
                    if (watch.Elapsed > s_limit)
                        throw new TimeoutException($"Not {what} within {s_limit.TotalSeconds} s. First game: {first.Describe()}\nSecond game: {second.Describe()}\nServer: {string.Join("\n", server.Log.Lines.Select(l => l.Message))}");
                    // Both games step in real time, as they would on two machines.
                    TimeSpan start = watch.Elapsed;
                    first.Frame();
                    second.Frame();
                    // Both frames share one 20 ms slot: if they take 12 ms the loop sleeps 8, and
                    // if they take 25 it goes straight on without catching up.
                    TimeSpan left = s_frame - (watch.Elapsed - start);
                    if (left > TimeSpan.Zero)
                        Thread.Sleep(left);
                }
            }

            RunUntil(() => first.InMainMenu && (bool)second.InMainMenu, "both in the main menu");
            first.Press("play");
            second.Press("play");
            RunUntil(() => first.IsPlaying && (bool)second.IsPlaying, "both playing a match");

            Assert.Equal(first.SceneInstance, (string)second.SceneInstance);
            int[] othersOfFirst = first.Others, othersOfSecond = second.Others;
            Assert.Equal(3, othersOfFirst.Length);
            Assert.Contains((int)second.UserID, othersOfFirst);
            Assert.Equal(2, othersOfFirst.Count(id => id < 0));
            // Sorted, because the two games may list the same bots in a different order.
            Assert.Equal(othersOfFirst.Where(id => id < 0).Order(), othersOfSecond.Where(id => id < 0).Order());
            Assert.Contains(first.UserID, othersOfSecond);

            first.StartRunning();
            second.StartRunning();
            RunUntil(() => first.ShowsResults && (bool)second.ShowsResults, "both shown the results");
            first.StopRunning();
            second.StopRunning();

            // The first game is passed as dynamic too, so one body checks both.
            foreach ((string who, dynamic player) in new (string, dynamic)[] { ("first", first), ("second", second) })
            {
                string[] phases = player.Phases;
                Assert.True(IsInOrder(phases, ["StartCountdown", "Match", "Result"]), $"{who} saw {string.Join(", ", phases)}");
                (int checks, float worst) = ((int, float))player.PathChecks;
                output.WriteLine($"{who}: phases {string.Join(", ", phases)}; {checks} looks at the others, farthest {worst:0.0000} off their paths");
                // Without a minimum, a run that measured almost nothing would pass the bound
                // below; ReportedPaths gives no distance until a character has three points.
                Assert.True(checks > 300, $"{who} looked at the others only {checks} times");
                Assert.True(worst <= ReportedPaths.Bound, $"{who} showed someone {worst} off their reported path: {player.WorstCase}");
                int[] moving = player.SeenMoving, others = player.Others;
                Assert.Equal(others.Order(), moving.Order());
                Assert.True((float)player.OwnDistanceRun > 3f, $"{who} ran only {player.OwnDistanceRun}");
            }

            first.Press("lobby");
            second.Press("lobby");
            RunUntil(() => first.InMainMenu && (bool)second.InMainMenu, "both back in the lobby");
            // Leaving out the first letter matches both "Exception" and "exception", as Contains
            // is case-sensitive.
            Assert.DoesNotContain(server.Log.Problems, line => line.Message.Contains("xception"));
        }
        finally
        {
            // Runs before the using declarations unwind, so the order is second game, first game,
            // server, and the server outlives both clients.
            second.Dispose();
        }
    }

    /// <summary>Whether <paramref name="expected"/> occurs in <paramref name="seen"/> in this order, others between allowed.</summary>
    private static bool IsInOrder(string[] seen, string[] expected)
    {
        int next = 0;
        foreach (string phase in seen)
        {
            // The length test comes first because phases may follow the last expected one. Seeing
            // StartCountdown, Match, Overtime, Result moves next through 1, 2, 2, 3 and passes;
            // Match, StartCountdown, Result stops at 1 and fails.
            if (next < expected.Length && phase == expected[next])
                next++;
        }
        return next == expected.Length;
    }
}
