using System.Numerics;
using Drevik.Data.Arenas;
using Drevik.Net;
using Drevik.Server.Bots;

namespace Drevik.Server.Tests.Bots;

/// <summary>How a bot moves off its route: fighting distance, the last steps to a spot, ledges, the stick.</summary>
public sealed class BotFootworkTests
{
    private const float MaxSpeed = 9f;

    private static BotFootwork Footwork(Arena arena, int seed = 1) => new(arena.Geometry, arena.KillZones, new Random(seed), MaxSpeed);

    /// <summary>The island's floor ends at x = 20 over the void; the scorched floor's kill zone begins at x = 10.</summary>
    [Theory]
    [InlineData("Island", 10f, 5f, false)]
    [InlineData("Island", 19f, 5f, true)]
    [InlineData("Island", 19f, -5f, false)]
    [InlineData("Island", 19f, 0.1f, false)]
    [InlineData("Island", 18.5f, 4f, false)]
    [InlineData("Island", 18.5f, 9f, true)]
    [InlineData("Scorched", 8f, 5f, false)]
    [InlineData("Scorched", 9f, 5f, true)]
    public void WouldFall_LooksAheadFartherTheFaster(string arenaName, float x, float speed, bool falls)
    {
        Arena arena = arenaName == "Island" ? TestArenas.Island : TestArenas.Scorched;

        Assert.Equal(falls, Footwork(arena).WouldFall(new Vector3(x, 0f, 0f), new Vector3(speed, 3f, 0f)));
    }

    public static TheoryData<string, Vector3, Vector3, bool, float?> Approaches => new()
    {
        { "near: slowing in", new(-10f, 0f, 10f), new(-7f, 0f, 10f), true, 7f },
        { "farther: full speed", new(-10f, 0f, 10f), new(-5f, 0f, 10f), true, MaxSpeed },
        { "on the route's way, near", new(-10f, 0f, 10f), new(-5f, 0f, 10f), false, MaxSpeed },
        { "on the route's way, far", new(-10f, 0f, 10f), new(-2f, 0f, 10f), false, null },
        { "at the route's end, far", new(-10f, 0f, 10f), new(-2f, 0f, 10f), true, MaxSpeed },
        { "there", new(-10f, 0f, 10f), new(-10.02f, 0f, 10f), true, null },
        { "up a floor", new(-10f, 0f, 10f), new(-7f, 2f, 10f), true, null },
        { "behind the wall", new(-3f, 0f, 0f), new(3f, 0f, 0f), true, null },
    };

    /// <summary>On the walled yard (its wall across x = 0, z from -3 to 3).</summary>
    [Theory]
    [MemberData(nameof(Approaches))]
    public void CloseIn_GoesStraightForASpotNearAndInSight(string what, Vector3 position, Vector3 goal, bool routeNearlyDone, float? speed)
    {
        Vector3? closing = Footwork(TestArenas.Yard).CloseIn(position, goal, routeNearlyDone);

        Assert.True(speed.HasValue == closing.HasValue, $"{what}: {closing}");
        if (closing is { } velocity)
        {
            Assert.Equal(speed!.Value, velocity.Length(), 0.01f);
            Assert.True(Vector3.Dot(Vector3.Normalize(velocity), Vector3.Normalize(goal - position)) > 0.999f, what);
        }
    }

    /// <summary>Yaw 0 looks along -Z: the stick's y pushes there, its x along +X.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, true, 0f, null, null)]
    [InlineData(0f, -9f, 0f, 0f, true, 0f, 0f, 1f)]
    [InlineData(0f, -9f, 0f, -8.5f, true, 0f, 0f, 0.333f)]
    [InlineData(0f, -9f, 0f, -9f, true, 0f, null, null)]
    [InlineData(0f, 0f, 3f, 0f, true, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 3f, 0f, false, 0f, -1f, 0f)]
    [InlineData(0f, -9f, 3f, -9f, true, 0f, -1f, 0f)]
    [InlineData(-9f, 0f, 0f, 0f, true, 90f, 0f, 1f)]
    public void StickFor_PushesTowardTheWantedVelocity(float desiredX, float desiredZ, float velocityX, float velocityZ, bool grounded,
        float yaw, float? stickX, float? stickY)
    {
        Vector2? stick = BotFootwork.StickFor(new Vector3(desiredX, 0f, desiredZ), new Vector3(velocityX, 0f, velocityZ), grounded, yaw);

        Assert.Equal(stickX.HasValue, stick.HasValue);
        if (stick is { } pushed)
        {
            Assert.Equal(stickX!.Value, pushed.X, 0.01f);
            Assert.Equal(stickY!.Value, pushed.Y, 0.01f);
        }
    }

    /// <summary>
    /// Far off it keeps to its route; in the fighting distance it strafes with a little way toward the enemy; too close
    /// it backs off while strafing.
    /// </summary>
    [Theory]
    [InlineData(20f, null)]
    [InlineData(11f, 0.196f)]
    [InlineData(4f, -0.894f)]
    public void Engage_KeepsAFightingDistance(float distance, float? towardEnemy)
    {
        var route = new Vector3(1f, 0f, 2f);
        var toEnemy = new Vector3(0f, 0f, -distance);

        Vector3 way = Footwork(TestArenas.Island).Engage(NanoTime.Seconds(10), toEnemy, distance, route);

        if (towardEnemy is { } along)
        {
            Assert.Equal(MaxSpeed * 0.8f, way.Length(), 0.01f);
            Assert.Equal(along, Vector3.Dot(Vector3.Normalize(way), Vector3.Normalize(toEnemy)), 0.01f);
        }
        else
        {
            Assert.Equal(route, way);
        }
    }

    /// <summary>The strafing side is drawn anew every second or two, the same for the same seed.</summary>
    [Fact]
    public void Engage_StrafesToSidesDrawnFromTheSeed()
    {
        float[] Sides(int seed)
        {
            BotFootwork footwork = Footwork(TestArenas.Island, seed);
            return [.. Enumerable.Range(0, 40).Select(i =>
                footwork.Engage(NanoTime.Seconds(10 + i * 0.5), new Vector3(0f, 0f, -11f), 11f, Vector3.Zero).X)];
        }

        float[] sides = Sides(3);

        Assert.Equal(sides, Sides(3));
        Assert.Contains(sides, x => x > 0f);
        Assert.Contains(sides, x => x < 0f);
    }
}
