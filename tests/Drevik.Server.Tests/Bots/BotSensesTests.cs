/*
 * Checks how a bot chooses, keeps and forgets an enemy, using the wall of the yard arena to block
 * sight. Each test builds fresh senses, feeds Look a time, an eye position and the players around,
 * then reads the target and the memory left behind. Look carries state from call to call, so tests
 * that call it twice must mind the gap between the two times: under a quarter second the second
 * call keeps the old target.
 */
using Drevik.Gameplay;
using System.Numerics;
using Drevik.Net;
using Drevik.Server.Bots;

namespace Drevik.Server.Tests.Bots;

/// <summary>Whom a bot sees on the walled yard: the wall across its middle (x = 0, z from -3 to 3) hides.</summary>
public sealed class BotSensesTests
{
    /// <summary>
    /// A player ID, whereas Blue and Red are team numbers; Self and Blue share the value 1 but are
    /// not interchangeable.
    /// </summary>
    private const int Self = 1;
    private const int Blue = 1;
    private const int Red = 2;
    /// <summary>
    /// West of the wall, level with its middle. A line to (8, 10) crosses x = 0 at z = 5, past the
    /// wall's end at 3; a line to (8, 0) crosses at z = 0 and is blocked.
    /// </summary>
    private static readonly Vector3 s_eye = new(-8f, CharacterBody.EyeHeight, 0f);
    private static readonly NanoTime s_now = NanoTime.Seconds(10);

    private static BotSenses Senses(bool everyoneIsEnemy = false) => new(TestArenas.Yard.Geometry, Self, Blue, everyoneIsEnemy);

    /// <summary>
    /// Columns are the case name, the players around, free for all, the range and the expected
    /// target. The enemy at (8, 10) is about 18.9 away on the flat, inside SightRange but outside
    /// the 15 of the third case. In the last case the enemy at (2, 0) is only 10 away but hidden,
    /// so sight decides before distance.
    /// </summary>
    public static TheoryData<string, BotSight[], bool, float, int?> Sightings => new()
    {
        { "an enemy in the open", [new(9, Red, new Vector3(8f, 0f, 10f))], false, BotSenses.SightRange, 9 },
        { "an enemy behind the wall", [new(9, Red, new Vector3(8f, 0f, 0f))], false, BotSenses.SightRange, null },
        { "an enemy beyond the range", [new(9, Red, new Vector3(8f, 0f, 10f))], false, 15f, null },
        { "a team mate", [new(9, Blue, new Vector3(8f, 0f, 10f))], false, BotSenses.SightRange, null },
        { "a team mate, free for all", [new(9, Blue, new Vector3(8f, 0f, 10f))], true, BotSenses.SightRange, 9 },
        { "itself, free for all", [new(Self, Blue, new Vector3(-8f, 0f, 0f))], true, BotSenses.SightRange, null },
        {
            "the nearer of two in sight",
            [new(9, Red, new Vector3(8f, 0f, 10f)), new(7, Red, new Vector3(-8f, 0f, 12f))], false, BotSenses.SightRange, 7
        },
        {
            "the one in sight, though farther",
            [new(9, Red, new Vector3(2f, 0f, 0f)), new(7, Red, new Vector3(8f, 0f, 10f))], false, BotSenses.SightRange, 7
        },
    };

    [Theory]
    [MemberData(nameof(Sightings))]
    public void Look_TargetsTheNearestEnemyInSightAndRange(string what, BotSight[] others, bool everyoneIsEnemy, float range, int? expected)
    {
        BotSenses senses = Senses(everyoneIsEnemy);

        bool changed = senses.Look(s_now, s_eye, others, range);

        Assert.True(expected == senses.Target, $"{what}: targets {senses.Target}");
        // These senses start without a target, so Look reports a change exactly when it finds one.
        Assert.Equal(expected is not null, changed);
        Assert.Equal(expected is not null, senses.Remembers(s_now));
    }

    /// <summary>The one chased stays the target against a slightly nearer newcomer, not against a much nearer one.</summary>
    [Theory]
    [InlineData(16f, 9)]
    [InlineData(12f, 7)]
    public void Look_KeepsTheTargetUnlessAnotherIsMuchNearer(float newcomerDistance, int expected)
    {
        BotSenses senses = Senses();
        // The chased enemy is 20 away to one side, the newcomer 16 or 12 to the other, both in
        // plain sight. At 16 the target holds; at 12 it switches.
        var chased = new BotSight(9, Red, s_eye with { Y = 0f, Z = 20f });
        senses.Look(s_now, s_eye, [chased], BotSenses.SightRange);

        var newcomer = new BotSight(7, Red, s_eye with { Y = 0f, Z = -newcomerDistance });
        // 0.3 s is past the quarter-second pause, so this look really weighs the newcomer.
        bool changed = senses.Look(s_now + NanoTime.Seconds(0.3), s_eye, [chased, newcomer], BotSenses.SightRange);

        Assert.Equal(expected, senses.Target);
        Assert.Equal(expected != 9, changed);
    }

    /// <summary>It looks four times a second: between looks the target holds, an enemy gone from sight is let go at the next.</summary>
    [Theory]
    [InlineData(0.1, 9)]
    [InlineData(0.3, null)]
    public void Look_LooksAgainOnlyAfterAQuarterSecond(double later, int? expected)
    {
        BotSenses senses = Senses();
        senses.Look(s_now, s_eye, [new BotSight(9, Red, new Vector3(8f, 0f, 10f))], BotSenses.SightRange);

        // The same enemy has moved behind the wall: at 0.1 s that goes unnoticed, at 0.3 s the
        // target is dropped.
        senses.Look(s_now + NanoTime.Seconds(later), s_eye, [new BotSight(9, Red, new Vector3(8f, 0f, 0f))], BotSenses.SightRange);

        Assert.Equal(expected, senses.Target);
    }

    [Theory]
    [InlineData(1.0, true, true)]
    [InlineData(2.9, true, true)]
    [InlineData(3.1, false, true)]
    [InlineData(8.5, false, false)]
    public void AnEnemySeen_IsRememberedAWhile(double later, bool remembers, bool seenWithinEight)
    {
        // Two spans are tested: Remembers ends between 2.9 and 3.1 s after the sighting, while
        // SawEnemyWithin takes its span from the caller, here 8 s.
        BotSenses senses = Senses();
        var enemy = new BotSight(9, Red, new Vector3(8f, 0f, 10f));
        senses.Look(s_now, s_eye, [enemy], BotSenses.SightRange);
        NanoTime then = s_now + NanoTime.Seconds(later);

        // An empty look clears the target but leaves LastSeen and the time of the sighting alone.
        senses.Look(then, s_eye, [], BotSenses.SightRange);

        Assert.Null(senses.Target);
        Assert.Equal(enemy.Position, senses.LastSeen);
        Assert.Equal(remembers, senses.Remembers(then));
        Assert.Equal(seenWithinEight, senses.SawEnemyWithin(then, NanoTime.Seconds(8)));
    }

    [Fact]
    public void Forget_LeavesNoTargetAndNobodySeen()
    {
        BotSenses senses = Senses();
        senses.Look(s_now, s_eye, [new BotSight(9, Red, new Vector3(8f, 0f, 10f))], BotSenses.SightRange);

        senses.Forget();

        Assert.Null(senses.Target);
        // Asked at the very moment of the sighting, so only Forget can make this false.
        Assert.False(senses.SawEnemyWithin(s_now, NanoTime.Seconds(8)));
        Assert.Null(senses.TargetAmong([new BotSight(9, Red, Vector3.Zero)]));
    }
}
