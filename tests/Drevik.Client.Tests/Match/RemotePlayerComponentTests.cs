using Drevik.Client.Match;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Timing;
using Drevik.Gameplay;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>
/// Another player's character built alone on a bare headless host: the remote template and a session whose clock
/// is the host's. No tables, connection, instance or player registry exist, so the playback can only follow the
/// session's clock.
/// </summary>
public sealed class RemotePlayerComponentTests : IDisposable
{
    private readonly ManualClock m_clock = new();
    private readonly GameHost m_host;
    private readonly RecordingSession m_session;
    private readonly RemotePlayer m_remote;
    private readonly PlayerPredictor m_predictor;

    public RemotePlayerComponentTests()
    {
        m_host = new GameHost(GameHostOptions.HeadlessManual(m_clock));
        m_session = new RecordingSession(m_clock);
        m_remote = m_host.Instantiate(PlayerTemplates.Remote).GetRequiredComponent<RemotePlayer>();
        m_remote.Bind(new MatchServices(m_session, new ConfigRow(), _ => Teams.Red, () => false));
        m_predictor = m_remote.GameObject.GetRequiredComponent<PlayerPredictor>();
        m_remote.SetPosition(new Vector3(-50f, 0f, -50f));
        // The components wake in the host's next frame, as a character spawned by a message does.
        m_host.RunFrame();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Samples every 20 ms along x = ms / 100, each arriving <c>transitMs</c> after its timestamp, the last one at
    /// <c>lastMs</c>; then the character is looked at <c>lookMs</c> after frame 0.
    /// </summary>
    [Theory]
    // Shown 60 ms plus the samples' 40 ms age behind the moment looked at: between the samples of 140 and 160 ms.
    [InlineData(200, 40, 250, 1.5f, 10f)]
    // 200 ms in transit moves the playback back by as much.
    [InlineData(400, 200, 600, 3.4f, 10f)]
    // The samples stop at 100 ms: the character goes on along the last velocity.
    [InlineData(100, 0, 1660, 16f, 10f)]
    // More than two seconds past the last sample: the character rests on it.
    [InlineData(100, 0, 2700, 1f, 0f)]
    public void Playback_FollowsTheSessionsClock(int lastMs, int transitMs, int lookMs, float x, float speed)
    {
        for (int ms = 0; ms <= lastMs; ms += 20)
        {
            RunUntil(ms + transitMs);
            m_predictor.PhysUpdate(new PhysUpdate { Timestamp = (uint)(ms * 1000), X = ms * 0.01f });
        }
        RunUntil(lookMs);

        Assert.Equal(x, m_remote.Transform.Position.X, 3);
        Assert.Equal(speed, m_predictor.Velocity.X, 3);
    }

    /// <summary>Runs frames of at most 10 ms until the session's clock reads <paramref name="ms"/> after frame 0.</summary>
    private void RunUntil(int ms)
    {
        while (m_clock.Elapsed.TotalMilliseconds < ms)
        {
            m_clock.Advance(TimeSpan.FromMilliseconds(Math.Min(10, ms - m_clock.Elapsed.TotalMilliseconds)));
            m_host.RunFrame();
        }
    }
}
