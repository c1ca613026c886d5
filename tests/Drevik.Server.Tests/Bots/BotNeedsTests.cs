using System.Numerics;
using Drevik.Data;
using Drevik.Data.Arenas;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Server.Bots;

namespace Drevik.Server.Tests.Bots;

/// <summary>What a bot goes for on the open island (waypoints at 15 m west, east, north and south of its middle).</summary>
public sealed class BotNeedsTests
{
    private static readonly NanoTime s_now = NanoTime.Seconds(10);
    private static readonly Vector3 s_bot = new(-10f, 0f, 0f);

    /// <summary>Pickups by collectable: 1 a small health pack, 11 carbine rounds (up to 120), 14 a longwire.</summary>
    private static BotPickup Pickup(int collectable, float x, float z)
    {
        ShippedData.Ensure();
        return new BotPickup(collectable, GameData.Collectables.First(row => row.ID == collectable), new Vector3(x, 0f, z));
    }

    private static (WeaponRow, int) Held(string weapon, int ammo)
    {
        ShippedData.Ensure();
        return (GameData.Weapons.First(row => row.IDText == weapon), ammo);
    }

    private static BotState State(float health, BotPickup[] pickups, (WeaponRow, int)[]? held = null, CtfRole? role = null) =>
        new(health, held ?? [Held("carbine", 100)], null, pickups, false)
        {
            Objective = role is { } part ? new BotObjective(part, new Vector3(15f, 0f, 0f), Touch: false) : null,
        };

    public static TheoryData<string, BotState, int, int?> Wants => new()
    {
        { "hurt, a health pack", State(30f, [Pickup(1, 0f, 0f)]), 3, 1 },
        { "hurt, the pack before a weapon", State(30f, [Pickup(14, -10f, 4f), Pickup(1, 0f, 0f)]), 3, 1 },
        { "unhurt, no health pack", State(100f, [Pickup(1, 0f, 0f)]), 3, null },
        { "a weapon it lacks, a slot free", State(100f, [Pickup(14, 0f, 0f)]), 3, 14 },
        { "a weapon it lacks, no slot free", State(100f, [Pickup(14, 0f, 0f)]), 1, null },
        { "rounds running low", State(100f, [Pickup(11, 0f, 0f)], [Held("carbine", 30)]), 1, 11 },
        { "rounds enough", State(100f, [Pickup(11, 0f, 0f)], [Held("carbine", 50)]), 1, null },
        { "too far round by the waypoints", State(30f, [Pickup(1, 18f, 18f)]), 3, null },
        { "defending, one close by", State(30f, [Pickup(1, -14f, 4f)], role: CtfRole.Defend), 3, 1 },
        // 12 m as the crow flies, 37 m round by the waypoints: off a defender's way, not off a roamer's.
        { "defending, one far round", State(30f, [Pickup(1, -10f, 12f)], role: CtfRole.Defend), 3, null },
        { "roaming, one far round", State(30f, [Pickup(1, -10f, 12f)]), 3, 1 },
    };

    [Theory]
    [MemberData(nameof(Wants))]
    public void Of_GoesForWhatTheBotLacks(string what, BotState state, int weaponSlots, int? expected)
    {
        Arena island = TestArenas.Island;
        var needs = new BotNeeds(island.Navigation, island.Geometry, new BotSenses(island.Geometry, 1, 1, false), weaponSlots);

        BotNeed? need = needs.Of(s_now, s_bot, state, goingFor: null);

        int? goneFor = need is { } wanted ? state.Pickups.First(p => p.Position == wanted.Goal).ID : null;
        Assert.True(expected == goneFor, $"{what}: {need}");
        Assert.False(need is { Hiding: true } || need is { PickUp: not null });
    }

    /// <summary>Standing on the pickup it takes it; a step away it still walks.</summary>
    [Theory]
    [InlineData(0.5f, 0f, 1)]
    [InlineData(1.5f, 0f, null)]
    [InlineData(0.5f, 2f, null)]
    public void Of_TakesThePickupStandingOnIt(float across, float below, int? taken)
    {
        Arena island = TestArenas.Island;
        var needs = new BotNeeds(island.Navigation, island.Geometry, new BotSenses(island.Geometry, 1, 1, false), 3);
        BotPickup pack = Pickup(1, s_bot.X + across, s_bot.Z);

        BotNeed? need = needs.Of(s_now, s_bot - new Vector3(0f, below, 0f), State(30f, [pack]), goingFor: null);

        Assert.Equal(pack.Position, need?.Goal);
        Assert.Equal(taken, need?.PickUp);
    }

    /// <summary>Of two packs about as far, the one already gone for stays the goal, so the route does not swap.</summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Of_KeepsToThePickupGoneFor(bool goneForTheFarther, int expected)
    {
        Arena island = TestArenas.Island;
        var needs = new BotNeeds(island.Navigation, island.Geometry, new BotSenses(island.Geometry, 1, 1, false), 3);
        BotPickup nearer = Pickup(1, -14f, 3f);
        BotPickup farther = Pickup(1, -14f, -4f) with { ID = 2 };

        BotNeed? need = needs.Of(s_now, s_bot, State(30f, [nearer, farther]), goneForTheFarther ? farther.Position : nearer.Position);

        Assert.Equal(expected == 1 ? nearer.Position : farther.Position, need?.Goal);
    }

    /// <summary>
    /// On the walled yard, badly hurt, it hides behind the wall (at the waypoint "behind") from an enemy seen at
    /// (-15, 0): only after seeing one lately, only below cover health, and not while running for a flag.
    /// </summary>
    [Theory]
    [InlineData(20f, true, 0.0, null, true)]
    [InlineData(20f, true, 7.0, null, true)]
    [InlineData(20f, true, 9.0, null, false)]
    [InlineData(40f, true, 0.0, null, false)]
    [InlineData(20f, false, 0.0, null, false)]
    [InlineData(20f, true, 0.0, CtfRole.Attack, false)]
    [InlineData(20f, true, 0.0, CtfRole.Defend, true)]
    public void Of_HidesWhenBadlyHurt(float health, bool sawEnemy, double since, CtfRole? role, bool hides)
    {
        Arena yard = TestArenas.Yard;
        var bot = new Vector3(-5f, 0f, 6f);
        var senses = new BotSenses(yard.Geometry, 1, 1, false);
        if (sawEnemy)
        {
            senses.Look(s_now, bot + Vector3.UnitY * CharacterBody.EyeHeight, [new BotSight(9, 2, new Vector3(-15f, 0f, 0f))], 45f);
        }

        var needs = new BotNeeds(yard.Navigation, yard.Geometry, senses, 3);

        BotNeed? need = needs.Of(s_now + NanoTime.Seconds(since), bot, State(health, [], role: role), goingFor: null);

        Assert.Equal(hides ? new BotNeed(new Vector3(2f, 0f, 0f), null, true) : (BotNeed?)null, need);
    }
}
