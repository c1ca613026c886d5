using Drevik.Client.Match;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>
/// The local character built alone on a bare arena with what the character is handed (a recording session, a
/// tuning made here, the controls free or held).
/// </summary>
public sealed class LocalPlayerComponentTests : IDisposable
{
    private const float Dt = BareArena.Dt;

    private readonly BareArena m_arena;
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
        m_arena = new BareArena(m_config, () => m_blocked);
        m_local = m_arena.Local;
    }

    public void Dispose() => m_arena.Dispose();

    [Fact]
    public void Moves_ByTheTuningItIsGiven()
    {
        m_local.Moving = true;
        m_local.Move(Vector2.UnitY);
        m_arena.Frames(1);

        Vector3 v = m_local.Rig.Body.Velocity;
        Assert.Equal(-m_config.MoveForce * Dt * (1f - CharacterMotor.Drag * Dt), v.Z, 0.05f);

        m_local.Moving = false;
        m_arena.Frames(30);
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
        m_arena.Session.Sent.Clear();

        m_arena.Frames(5);

        PhysUpdate[] sent = [.. m_arena.SentOf<PhysUpdate>()];
        Assert.Equal(reports, sent.Length);
        Assert.All(m_arena.Session.Sent, s => Assert.Equal(Channel.Type.Unreliable, s.Channel));
        Assert.Equal(sent.Select(u => u.Timestamp).Distinct().Count(), sent.Length);
        Assert.All(sent, u => Assert.Equal(m_local.Transform.Position.Y, u.Y, 1e-4f));
    }
}
