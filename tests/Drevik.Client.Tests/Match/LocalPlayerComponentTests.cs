using Drevik.Client.Match;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Engine.Timing;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>
/// The local character built alone on a bare headless host: a floor, the character template and what the character
/// is handed (a recording session, a tuning made here, the controls free or held). No tables are loaded, no
/// connection, instance, match or player registry exists.
/// </summary>
public sealed class LocalPlayerComponentTests : IDisposable
{
    private const float Dt = 0.02f;

    private readonly ManualClock m_clock = new();
    private readonly GameHost m_host;
    private readonly RecordingSession m_session;
    private readonly LocalPlayer m_local;
    private bool m_blocked;

    /// <summary>A tuning no table ships, so what the character does can only come from it.</summary>
    private readonly ConfigRow m_config = new()
    {
        MoveForce = 55f,
        MoveForceFlying = 5f,
        MaxSpeedHorizontal = 100f,
        JumpForce = 3f,
        JumpCooldown = 1f,
    };

    public LocalPlayerComponentTests()
    {
        m_host = new GameHost(GameHostOptions.HeadlessManual(m_clock));
        GameObject floor = m_host.Scenes.ActiveScene.CreateObject("Floor");
        floor.Layer = MatchLayers.Ground;
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(100f, 1f, 100f) });
        m_session = new RecordingSession(m_clock);
        m_local = m_host.Instantiate(PlayerTemplates.Local).GetRequiredComponent<LocalPlayer>();
        m_local.Bind(new MatchServices(m_session, m_config, _ => Teams.Blue, () => m_blocked));
        Frames(10);
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void Moves_ByTheTuningItIsGiven()
    {
        m_local.Moving = true;
        m_local.Move(Vector2.UnitY);
        Frames(1);

        Vector3 v = m_local.Rig.Body.Velocity;
        Assert.Equal(-m_config.MoveForce * Dt * (1f - CharacterMotor.Drag * Dt), v.Z, 0.05f);

        m_local.Moving = false;
        Frames(30);
        m_local.Jump();
        Assert.Equal(m_config.JumpForce, m_local.Rig.Body.Velocity.Y, 1e-4f);
    }

    /// <summary>One movement update a fixed step, stamped by the session's instance clock; none while the controls are held.</summary>
    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 0)]
    public void Reports_ToTheSessionItIsGiven_UnlessTheControlsAreHeld(bool blocked, int reports)
    {
        m_blocked = blocked;
        m_session.Sent.Clear();

        Frames(5);

        PhysUpdate[] sent = [.. m_session.Sent.Select(s => s.Message).OfType<PhysUpdate>()];
        Assert.Equal(reports, sent.Length);
        Assert.All(m_session.Sent, s => Assert.Equal(Channel.Type.Unreliable, s.Channel));
        Assert.Equal(sent.Select(u => u.Timestamp).Distinct().Count(), sent.Length);
        Assert.All(sent, u => Assert.Equal(m_local.Transform.Position.Y, u.Y, 1e-4f));
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            m_clock.AdvanceSeconds(Dt);
            m_host.RunFrame();
        }
    }
}
