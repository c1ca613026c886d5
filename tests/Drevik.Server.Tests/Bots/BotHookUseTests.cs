using System.Numerics;
using Drevik.Data.Arenas;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Server.Bots;

namespace Drevik.Server.Tests.Bots;

/// <summary>
/// Hook shots on the walled yard: a hook link leads from "low" (8, 0, 14) up onto the platform, its anchor on the
/// platform's edge at (11, 4, 14); the wall across the middle (x = 0, z from -3 to 3, 4 high) gives a chased enemy
/// behind it something to bite.
/// </summary>
public sealed class BotHookUseTests
{
    private static readonly NanoTime s_now = NanoTime.Seconds(10);
    private static readonly Arena s_yard = TestArenas.Yard;
    private static readonly Vector3 s_low = new(8f, 0f, 14f);
    private static readonly Vector3 s_anchor = new(11f, 4f, 14f);
    private static readonly BotState s_free = new(100f, [], null, [], Hooked: false);
    private static readonly BotState s_hooked = s_free with { Hooked = true };

    private static BotRoute Route() =>
        new(s_yard.Navigation, s_yard.Geometry, new Random(1), 9f, 6.8f) { Allowed = BotRoute.Moves | LinkKind.Hook };

    /// <summary>A route up the hook link, its first waypoint (low) reached: the hook link is next.</summary>
    private static BotRoute AtTheHookLink()
    {
        BotRoute route = Route();
        route.Plan(s_now, s_low, new Vector3(14f, 4f, 14f));
        route.Follow(s_now, s_low, Vector3.Zero, grounded: true);
        return route;
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void ForRoute_ShootsTheAnchorStandingAtTheLinksStart(bool grounded, bool hooked, bool shoots)
    {
        var hooks = new BotHookUse(s_yard.Geometry, AtTheHookLink(), 48f);

        Vector3? shot = hooks.ForRoute(s_now, hooked ? s_hooked : s_free, grounded);

        Assert.True(hooks.OnHookLink);
        Assert.Equal(shoots ? s_anchor : null, shot);
    }

    /// <summary>Once shot it waits for the reel; a link still not crossed 4 s after the shot, and not hooked, is given up.</summary>
    [Theory]
    [InlineData(1.0, false, true)]
    [InlineData(3.9, false, true)]
    [InlineData(4.1, true, true)]
    [InlineData(4.1, false, false)]
    public void ForRoute_GivesUpALinkNotCrossed(double later, bool hooked, bool keepsRoute)
    {
        BotRoute route = AtTheHookLink();
        var hooks = new BotHookUse(s_yard.Geometry, route, 48f);
        hooks.ForRoute(s_now, s_free, grounded: true);

        Vector3? again = hooks.ForRoute(s_now + NanoTime.Seconds(later), hooked ? s_hooked : s_free, grounded: true);

        Assert.Null(again);
        Assert.Equal(keepsRoute, route.HasWay);
    }

    [Fact]
    public void ForRoute_OffHookLinks_ShootsNothing()
    {
        BotRoute route = Route();
        route.Plan(s_now, new Vector3(-8f, 0f, 0f), new Vector3(0f, 0f, -8f));
        var hooks = new BotHookUse(s_yard.Geometry, route, 48f);

        Assert.False(hooks.OnHookLink);
        Assert.Null(hooks.ForRoute(s_now, s_free, grounded: true));
    }

    /// <summary>
    /// From (-19, 0, 0) an enemy far off is worth a hook where the ray above it bites near it (the wall's face, the
    /// platform's side), not where it bites nothing; a near one on the level is not worth one.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 48f, false, true)]
    [InlineData(1f, 0f, 10f, false, false)]
    [InlineData(1f, 0f, 48f, true, false)]
    [InlineData(-10f, 0f, 48f, false, false)]
    [InlineData(15f, 15f, 48f, false, true)]
    [InlineData(15f, -15f, 48f, false, false)]
    public void ToChase_BitesNearAnEnemyFarOffOrHighUp(float x, float z, float reach, bool hooked, bool bites)
    {
        var hooks = new BotHookUse(s_yard.Geometry, Route(), reach);
        var eye = new Vector3(-19f, CharacterBody.EyeHeight, 0f);
        var enemy = new BotSight(9, 2, new Vector3(x, 0f, z));

        Vector3? bite = hooks.ToChase(s_now, eye, enemy, hooked ? s_hooked : s_free);

        Assert.Equal(bites, bite is not null);
        if (bite is { } point)
        {
            Assert.True(Vector3.Distance(point, enemy.Position) < 7f, $"bit at {point}");
        }
    }

    /// <summary>A try at a chase hook, bitten or not, is the last for 5 s.</summary>
    [Theory]
    [InlineData(4.9, false)]
    [InlineData(5.1, true)]
    public void ToChase_PausesBetweenTries(double later, bool bites)
    {
        var hooks = new BotHookUse(s_yard.Geometry, Route(), 48f);
        var eye = new Vector3(-19f, CharacterBody.EyeHeight, 0f);
        Assert.Null(hooks.ToChase(s_now, eye, new BotSight(9, 2, new Vector3(15f, 0f, -15f)), s_free));

        Vector3? bite = hooks.ToChase(s_now + NanoTime.Seconds(later), eye, new BotSight(9, 2, new Vector3(1f, 0f, 0f)), s_free);

        Assert.Equal(bites, bite is not null);
    }

    /// <summary>Hooked after an enemy, it lets go once near it, but not in the half second after the shot.</summary>
    [Theory]
    [InlineData(true, 3f, 1.0, true)]
    [InlineData(true, 3f, 0.3, false)]
    [InlineData(true, 9f, 1.0, false)]
    [InlineData(false, 3f, 1.0, false)]
    public void LetsGo_NearTheEnemyChased(bool hooked, float distance, double since, bool letsGo)
    {
        var hooks = new BotHookUse(s_yard.Geometry, Route(), 48f);
        var eye = new Vector3(-19f, CharacterBody.EyeHeight, 0f);
        var enemy = new BotSight(9, 2, new Vector3(1f, 0f, 0f));
        Assert.NotNull(hooks.ToChase(s_now, eye, enemy, s_free));

        bool let = hooks.LetsGo(s_now + NanoTime.Seconds(since), enemy.Position - new Vector3(distance, 0f, 0f), enemy,
            hooked ? s_hooked : s_free);

        Assert.Equal(letsGo, let);
        Assert.False(hooks.LetsGo(s_now + NanoTime.Seconds(since), enemy.Position, null, s_hooked));
    }
}
