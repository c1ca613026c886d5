using Drevik.Client.Match;
using Drevik.Client.Session;
using Drevik.Client.Tests.Session;
using Drevik.Client.UI;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Testing;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>The headless game against its embedded server: the practice ground's bots seen through playback.</summary>
public sealed class EmbeddedServerTests : IDisposable
{
    /// <summary>Farthest a character may be shown from the path its samples describe (a 16-bit position step is 1/64).</summary>
    private const float PathBound = 0.05f;

    private readonly TempFolder m_data = new();
    private readonly Dictionary<byte, List<PhysUpdate>> m_paths = [];

    public void Dispose() => m_data.Dispose();

    [Fact]
    public void PracticeGround_BotsMoveAlongTheirReportedPaths()
    {
        using var game = new GameRun(m_data.Path);
        game.RunUntil(() => ViewManager.Instance?.ActiveView is MainMenuView && !LoadingScreen.IsShowing, "in the main menu");
        NetClient.Listen<PhysUpdate>(Record);
        NetClient.Listen<PhysUpdateBundle>(bundle => Array.ForEach(bundle.Updates, Record));
        try
        {
            NetClient.Send(new GoToPractice(), Channel.Type.Reliable);
            game.RunUntil(() => PlayerSystem.Instance is { LocalPlayer: not null, Players.Count: > 1 } && !LoadingScreen.IsShowing,
                "in the practice ground with company");
            Assert.Equal("DrillYard", game.App.Host.Scenes.ActiveScene.Name);
            Assert.True(PlayerSystem.Instance!.LocalPlayer!.IsGrounded, "the own character stands on the yard");

            var start = new Dictionary<Player, Vector3>();
            int checks = 0;
            var until = DateTime.UtcNow.AddSeconds(4);
            game.RunUntil(() =>
            {
                foreach (Player remote in PlayerSystem.Instance!.Players.Values.OfType<RemotePlayer>())
                {
                    start.TryAdd(remote, remote.Transform.Position);
                    if (!m_paths.TryGetValue(remote.CharacterID, out List<PhysUpdate>? path) || path.Count < 3)
                        continue;
                    float off = DistanceToPath(path, remote.Transform.Position);
                    Assert.True(off <= PathBound, $"{remote.Name} is shown {off} away from its reported path");
                    checks++;
                }
                return DateTime.UtcNow > until;
            }, "watching the bots");

            Assert.True(checks > 100, $"only {checks} looks at the bots");
            Assert.Contains(start, s => Vector3.Distance(s.Value, s.Key.Transform.Position) > 1f);
        }
        finally
        {
            NetClient.RemoveListeners(this);
        }
    }

    private void Record(PhysUpdate sample)
    {
        if (!m_paths.TryGetValue(sample.ID, out List<PhysUpdate>? path))
            m_paths[sample.ID] = path = [];
        if (path.Count == 0 || path[^1].Timestamp < sample.Timestamp)
            path.Add(sample);
    }

    /// <summary>To the nearest of the path's segments, or to the line on past its newest point (extrapolation).</summary>
    private static float DistanceToPath(List<PhysUpdate> path, Vector3 point)
    {
        float best = float.MaxValue;
        for (int i = 1; i < path.Count; i++)
        {
            Vector3 a = path[i - 1].Position(), b = path[i].Position();
            bool last = i == path.Count - 1;
            Vector3 ab = b - a;
            float t = ab.LengthSquared() < 1e-9f ? 0f : Vector3.Dot(point - a, ab) / ab.LengthSquared();
            t = last ? Math.Max(t, 0f) : Math.Clamp(t, 0f, 1f);
            best = Math.Min(best, Vector3.Distance(point, a + ab * t));
        }
        return path.Count == 1 ? Vector3.Distance(point, path[0].Position()) : best;
    }
}
