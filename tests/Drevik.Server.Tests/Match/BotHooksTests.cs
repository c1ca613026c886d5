/*
 * Checks a bot's hook from shot to release. Shoot starts it and announces it, PullOn gives the
 * pull once it has bitten, and it ends through Release or through ReleaseDone, which drops hooks
 * held too long or owned by the dead. Time is passed in by each test. Announcements gather in the
 * audience until Take empties it, so some tests call Take after the shot to see only what follows.
 */
using Drevik.Data;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Bots;
using Drevik.Server.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

/// <summary>The bots' hooks alone: a red bot on the small field shoots at an anchor twenty metres north.</summary>
public sealed class BotHooksTests : IDisposable
{
    private static readonly Vector3 Anchor = new(10, 0, 25);

    private readonly MatchParts m_parts = new();
    private readonly BotDirector m_bots;
    private readonly BotHooks m_hooks;
    private readonly MatchPlayer m_bot;

    public BotHooksTests()
    {
        // The relay isn't kept, because these tests never flush or read movement samples.
        m_bots = m_parts.BotsInto(new MovementRelay());
        m_hooks = new BotHooks(GameData.Config[0], m_parts.Audience);
        m_bot = m_parts.JoinBot(m_bots, -1, Teams.Red, new Vector3(10, 0, 5));
    }

    public void Dispose() => m_bots.Dispose();

    [Fact]
    public void AShotHook_IsToldFromTheRopesNode_AndPullsOnceItHasBitten()
    {
        m_hooks.Shoot(m_bot, Anchor, m_parts.Now);

        Assert.True(m_hooks.IsOut(-1));
        ShootHook shot = Assert.IsType<ShootHook>(Assert.Single(m_parts.Audience.Take()));
        Assert.Equal((-1, Anchor, new Vector3(10, HookMotion.NodeHeight, 5)), (shot.PlayerID, shot.Target.ToEngine(), shot.Position.ToEngine()));
        // A second hook built from the same anchor, node, start and speed, used only to learn when
        // the real one arrives. The pull must be absent 0.01 seconds before that moment and
        // present exactly on it.
        var hook = new BotHook(Anchor, new Vector3(10, HookMotion.NodeHeight, 5), m_parts.Now, GameData.Config[0].HookFlySpeed);
        Assert.Null(m_hooks.PullOn(-1, m_bot.Position, hook.ArrivesAt - NanoTime.Seconds(0.01), carriesFlag: false));
        Assert.NotNull(m_hooks.PullOn(-1, m_bot.Position, hook.ArrivesAt, carriesFlag: false));
        // The time is right but bot -2 has shot nothing, so the hook is looked up by its owner.
        Assert.Null(m_hooks.PullOn(-2, m_bot.Position, hook.ArrivesAt, carriesFlag: false));
    }

    /// <summary>A bot carrying a flag is reeled in at the carrier's speed, as a player carrying one is.</summary>
    [Fact]
    public void AFlagCarrier_IsReeledAtTheCarriersSpeed()
    {
        m_hooks.Shoot(m_bot, Anchor, m_parts.Now);
        // Late enough for the hook to have bitten. ReleaseDone isn't called here, so the limit on
        // holding plays no part.
        NanoTime bitten = m_parts.Now + NanoTime.Seconds(5);

        Vector3 free = m_hooks.PullOn(-1, m_bot.Position, bitten, carriesFlag: false)!.Value;
        Vector3 carrying = m_hooks.PullOn(-1, m_bot.Position, bitten, carriesFlag: true)!.Value;

        float speed = GameData.Config[0].HookReelSpeedFlag;
        Assert.Equal(HookMotion.Acceleration(m_bot.Position, Anchor, HookMotion.LedgeOffset, speed), carrying);
        Assert.NotEqual(free, carrying);
    }

    [Fact]
    public void AHookHeldTooLong_IsLetGo_Announced()
    {
        m_hooks.Shoot(m_bot, Anchor, m_parts.Now);
        m_parts.Audience.Take();

        // The limit is inclusive: at exactly HoldAtMost the hook is still out, and 0.02 seconds
        // later it goes.
        m_hooks.ReleaseDone(m_parts.Roster.Players, m_parts.Now + BotHook.HoldAtMost);
        Assert.True(m_hooks.IsOut(-1));
        m_hooks.ReleaseDone(m_parts.Roster.Players, m_parts.Now + BotHook.HoldAtMost + NanoTime.Seconds(0.02));

        Assert.False(m_hooks.IsOut(-1));
        Assert.Equal([new DisengageHook { PlayerID = -1 }], m_parts.Audience.Take());
    }

    [Fact]
    public void TheHookOfADeadBot_IsForgotten_Unannounced()
    {
        m_hooks.Shoot(m_bot, Anchor, m_parts.Now);
        m_parts.Audience.Take();
        m_bot.Alive = false;

        // No time has passed since the shot, so only the bot's death can be the reason for
        // dropping the hook.
        m_hooks.ReleaseDone(m_parts.Roster.Players, m_parts.Now);

        Assert.False(m_hooks.IsOut(-1));
        Assert.Empty(m_parts.Audience.Take());
    }

    [Fact]
    public void LettingGo_WithNoHookOut_SaysNothing()
    {
        // A hop is asked for, yet the velocity must stay zero: the jump belongs to letting go of a
        // hook that is out.
        m_hooks.Release(m_bot, hop: true);

        Assert.Empty(m_parts.Audience.Take());
        Assert.Equal(Vector3.Zero, m_bot.Body!.Velocity);
    }

    [Fact]
    public void LettingGo_AtTheEndOfTheReel_Hops()
    {
        m_hooks.Shoot(m_bot, Anchor, m_parts.Now);

        m_hooks.Release(m_bot, hop: true);

        Assert.Equal(GameData.Config[0].HookReelEndJumpForce, m_bot.Body!.Velocity.Y, 3);
        // The shot's own message is still in the audience, so only the last one is compared.
        Assert.Equal(new DisengageHook { PlayerID = -1 }, m_parts.Audience.Take().Last());
    }
}
