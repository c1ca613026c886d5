using System.Numerics;
using Drevik.Data.Arenas;
using Drevik.Net;
using Drevik.Server.Bots;

namespace Drevik.Server.Tests.Bots;

/// <summary>
/// Routes over the walled yard's waypoints: west (-8, 0), north-west (-5, 6), north (0, 8), behind (2, 0) past the
/// wall, south (0, -8), low (8, 14) under the platform and high (14, 14) on it, which only a hook link reaches.
/// </summary>
public sealed class BotRouteTests
{
    private const float MaxSpeed = 9f;
    private const float JumpSpeed = 6.8f;
    private static readonly NanoTime s_now = NanoTime.Seconds(10);
    private static readonly Arena s_yard = TestArenas.Yard;

    private static BotRoute Route(Arena arena, bool hook = false, int seed = 1) =>
        new(arena.Navigation, arena.Geometry, new Random(seed), MaxSpeed, JumpSpeed)
        {
            Allowed = hook ? BotRoute.Moves | LinkKind.Hook : BotRoute.Moves,
        };

    private static Vector3 At(Arena arena, string waypoint) => arena.Navigation.Waypoints[arena.Navigation.IndexOf(waypoint)].Position;

    /// <summary>The waypoints of the route, reached one by one by standing on each.</summary>
    private static List<string> Walk(Arena arena, BotRoute route)
    {
        var passed = new List<string>();
        for (int i = 0; i < 20 && route.NextWaypoint is var next and >= 0; i++)
        {
            passed.Add(arena.Navigation.Waypoints[next].Id);
            route.Follow(s_now, arena.Navigation.Waypoints[next].Position, Vector3.Zero, grounded: true);
        }

        return passed;
    }

    public static TheoryData<string, Vector3, Vector3, bool, string[]> Plans => new()
    {
        { "the shorter way round", new(-8f, 0f, 0f), new(3f, 0f, -1f), false, ["west", "south", "behind"] },
        { "up the hook link", new(-8f, 0f, 0f), new(14f, 4f, 14f), true, ["west", "north_west", "north", "low", "high"] },
        { "below the platform without a hook", new(-8f, 0f, 0f), new(14f, 4f, 14f), false, ["west", "north_west", "north", "low"] },
        // The nearest waypoint lies behind the wall: it starts at the nearest it sees.
        { "from the nearest in sight", new(-1f, 0f, 0f), new(0f, 0f, -8f), false, ["west", "south"] },
        { "already there", new(-8f, 0f, 0f), new(-8.5f, 0f, 0f), false, ["west"] },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void Plan_LeadsToTheReachableWaypointNearestTheGoal(string what, Vector3 from, Vector3 goal, bool hook, string[] expected)
    {
        BotRoute route = Route(s_yard, hook);

        route.Plan(s_now, from, goal);

        Assert.True(expected.SequenceEqual(Walk(s_yard, route)), what);
        Assert.False(route.HasWay);
    }

    /// <summary>With nowhere to go it roams to one of the farther half of the waypoints, so it crosses the arena.</summary>
    [Fact]
    public void Plan_WithoutAGoal_RoamsToTheFartherHalf()
    {
        Arena island = TestArenas.Island;
        var ends = new HashSet<string>();
        for (int seed = 0; seed < 30; seed++)
        {
            BotRoute route = Route(island, seed: seed);
            route.Plan(s_now, At(island, "west"), goal: null);
            ends.Add(Walk(island, route)[^1]);
        }

        // From the west, the east is farthest, then north and south tie: the farther half is east and north.
        Assert.Equal(["east", "north"], ends.Order().ToArray());
    }

    [Theory]
    [InlineData(7, 11)]
    [InlineData(7, 3)]
    public void Plan_WithoutAGoal_IsTheSameForASeed(int seed, int other)
    {
        Arena island = TestArenas.Island;
        List<string>[] routes = [.. new[] { seed, seed, other }.Select(s =>
        {
            BotRoute route = Route(island, seed: s);
            var picks = new List<string>();
            for (int i = 0; i < 8; i++)
            {
                route.Plan(s_now, At(island, "west"), goal: null);
                picks.Add(Walk(island, route)[^1]);
            }
            return picks;
        })];

        Assert.Equal(routes[0], routes[1]);
        Assert.NotEqual(routes[0], routes[2]);
    }

    /// <summary>Toward the south corner (the route turns sharply there for behind) it slows; toward the end it runs on.</summary>
    [Theory]
    [InlineData("south", 1.5f, 4.75f)]
    [InlineData("south", 3f, 7f)]
    [InlineData("south", 8f, MaxSpeed)]
    [InlineData("behind", 1.5f, MaxSpeed)]
    public void Follow_SlowsOnlyTowardASharpTurn(string toward, float distance, float speed)
    {
        BotRoute route = Route(s_yard);
        route.Plan(s_now, At(s_yard, "west"), At(s_yard, "behind"));
        Vector3 before = At(s_yard, toward == "south" ? "west" : "south");
        route.Follow(s_now, At(s_yard, "west"), Vector3.Zero, grounded: true);
        if (toward == "behind")
        {
            route.Follow(s_now, At(s_yard, "south"), Vector3.Zero, grounded: true);
        }

        Vector3 next = At(s_yard, toward);
        Vector3 position = next + Vector3.Normalize(before - next) * distance;
        (Vector3 desired, bool jump, bool leavesFloor) = route.Follow(s_now, position, Vector3.Zero, grounded: true);

        Assert.Equal(speed, desired.Length(), 0.01f);
        Assert.True(Vector3.Dot(Vector3.Normalize(desired), Vector3.Normalize(next - position)) > 0.999f);
        Assert.False(jump || leavesFloor);
    }

    /// <summary>Making no headway toward its waypoint, a bot jumps after 1.5 s and drops the route after 3 s.</summary>
    [Theory]
    [InlineData(1.0, false, true)]
    [InlineData(1.6, true, true)]
    [InlineData(3.1, true, false)]
    public void Follow_Unsticks_ByJumpingThenPlanningAgain(double stuckFor, bool jumps, bool keepsRoute)
    {
        BotRoute route = Route(s_yard);
        var stuck = new Vector3(-6f, 0f, -2f);
        route.Plan(s_now, stuck, At(s_yard, "south"));
        route.Follow(s_now, stuck, Vector3.Zero, grounded: true);
        route.Follow(s_now + NanoTime.Seconds(stuckFor / 2), stuck + new Vector3(0.1f, 0f, 0f), Vector3.Zero, grounded: true);

        (_, bool jump, _) = route.Follow(s_now + NanoTime.Seconds(stuckFor), stuck, Vector3.Zero, grounded: true);

        Assert.Equal(jumps, jump);
        Assert.Equal(keepsRoute, route.HasWay);
    }

    /// <summary>In the air it steers the rest of its flight at the waypoint: the flat distance over the time to come down.</summary>
    [Theory]
    [InlineData(2f, 0f, 3f, 4.70f)]
    [InlineData(2f, 5f, 3f, 2.26f)]
    [InlineData(0.1f, -8f, 6f, MaxSpeed)]
    public void Follow_InTheAir_AimsTheFlightAtTheWaypoint(float height, float rise, float distance, float speed)
    {
        BotRoute route = Route(s_yard);
        route.Plan(s_now, At(s_yard, "west"), At(s_yard, "south"));
        route.Follow(s_now, At(s_yard, "west"), Vector3.Zero, grounded: true);
        Vector3 south = At(s_yard, "south");
        Vector3 position = south + new Vector3(-distance, height, 0f);

        (Vector3 desired, bool jump, _) = route.Follow(s_now, position, new Vector3(0f, rise, 0f), grounded: false);

        Assert.Equal(speed, desired.Length(), 0.01f);
        Assert.True(desired.X > 0f && !jump);
    }
}
