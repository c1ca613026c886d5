/*
 * Runs the whole client headless against its embedded server and checks that the bots are drawn
 * where the server reported them. The test waits for the main menu, starts recording with
 * ReportedPaths, asks for the practice ground and waits for company there. It then compares each
 * remote player's position with its recorded path while the game keeps running.
 */
using Drevik.Client.Match;
using Drevik.Client.Session;
using Drevik.Client.Tests.Session;
using Drevik.Client.UI;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Testing;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>The headless game against its embedded server: the practice ground's bots seen through playback.</summary>
public sealed class EmbeddedServerTests : IDisposable
{
    private readonly TempFolder m_data = new();

    public void Dispose() => m_data.Dispose();

    [Fact]
    public void PracticeGround_BotsMoveAlongTheirReportedPaths()
    {
        using var game = new GameRun(m_data.Path);
        game.RunUntil(() => ViewManager.Instance?.ActiveView is MainMenuView && !LoadingScreen.IsShowing, "in the main menu");
        // Recording starts before the request to enter, so the bots' first reports are captured
        // too.
        using var paths = new ReportedPaths();
        NetClient.Send(new GoToPractice(), Channel.Type.Reliable);
        game.RunUntil(() => PlayerSystem.Instance is { LocalPlayer: not null, Players.Count: > 1 } && !LoadingScreen.IsShowing,
            "in the practice ground with company");
        Assert.Equal("DrillYard", game.App.Host.Scenes.ActiveScene.Name);
        Assert.True(PlayerSystem.Instance!.LocalPlayer!.IsGrounded, "the own character stands on the yard");

        // Holds the position at which each bot was first seen, for the movement check at the end.
        var start = new Dictionary<Player, Vector3>();
        int checks = 0;
        var until = DateTime.UtcNow.AddSeconds(4);
        // The condition doubles as the sampler: it compares the bots whenever it is polled and
        // ends the run only once four seconds of real time have passed.
        game.RunUntil(() =>
        {
            foreach (Player remote in PlayerSystem.Instance!.Players.Values.OfType<RemotePlayer>())
            {
                start.TryAdd(remote, remote.Transform.Position);
                // Null means there is no distance to judge yet, so this look is not counted.
                if (paths.DistanceTo(remote.CharacterID, remote.Transform.Position) is not { } off)
                    continue;
                Assert.True(off <= ReportedPaths.Bound, $"{remote.Name} is shown {off} away from its reported path");
                checks++;
            }
            return DateTime.UtcNow > until;
        }, "watching the bots");

        // Without a minimum number of comparisons the test could pass having checked nothing.
        Assert.True(checks > 100, $"only {checks} looks at the bots");
        Assert.Contains(start, s => Vector3.Distance(s.Value, s.Key.Transform.Position) > 1f);
    }
}
