/*
 * Tests path search, reachability and nearest-waypoint lookup on one small graph of four
 * waypoints, drawn below. The graph is built from the two static arrays, and results come back as
 * indexes into them, so the order of their entries is part of what the tests expect. Routes feeds
 * both the path test and the test that reuses one PathSearch.
 */
using System.Numerics;
using Drevik.Data.Arenas;
using Drevik.Data.Arenas.Geometry;
using Drevik.Data.Arenas.Navigation;

namespace Drevik.Data.Tests.Arenas;

public sealed class WaypointGraphTests
{
    //   a ---- b ---- c        walk along the bottom (20 units)
    //    \            ^
    //     `-- hook ---'        a hook straight from a to c (20 units, cheaper per unit)
    //   c --drop--> d, d is a dead end without a way back
    private static readonly Waypoint[] s_waypoints =
    [
        new() { Id = "a", Position = new(0, 0, 0) },
        new() { Id = "b", Position = new(10, 0, 0) },
        new() { Id = "c", Position = new(20, 0, 0) },
        new() { Id = "d", Position = new(20, -5, 5) },
    ];

    /// <summary>
    /// Walk links can be taken both ways, hook and drop links only from From to To. The hook must
    /// stay third, as a test expects its index to be 2.
    /// </summary>
    private static readonly WaypointLink[] s_links =
    [
        new() { From = "a", To = "b", Kind = LinkKind.Walk },
        new() { From = "b", To = "c", Kind = LinkKind.Walk },
        new() { From = "a", To = "c", Kind = LinkKind.Hook, Anchor = new Vector3(20, 3, 0) },
        new() { From = "c", To = "d", Kind = LinkKind.Drop },
    ];

    private readonly WaypointGraph m_graph = new(s_waypoints, s_links);

    /// <summary>
    /// The hook wins from a to c when all moves are allowed; with Walk alone the route goes through
    /// b. Back from c only walking is left, since the hook is one-way. Null means no route: d has
    /// no way out, and reaching it takes the drop. A route from b to itself is the single waypoint
    /// b.
    /// </summary>
    public static TheoryData<string, string, LinkKind, string[]?> Routes => new()
    {
        { "a", "c", LinkKind.All, ["a", "c"] },
        { "a", "c", LinkKind.Walk, ["a", "b", "c"] },
        { "c", "a", LinkKind.All, ["c", "b", "a"] },
        { "a", "d", LinkKind.All, ["a", "c", "d"] },
        { "d", "a", LinkKind.All, null },
        { "a", "d", LinkKind.Walk, null },
        { "b", "b", LinkKind.All, ["b"] },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void FindPath_TakesTheCheapestRouteOverAllowedMoves(string from, string to, LinkKind allowed, string[]? expected)
    {
        var path = m_graph.FindPath(m_graph.IndexOf(from), m_graph.IndexOf(to), allowed);

        Assert.Equal(expected, path?.Waypoints.Select(i => s_waypoints[i].Id).ToArray());
        if (path is not null)
        {
            // One edge joins each pair of neighbours, so b to b has one waypoint, no edges and a
            // cost of 0.
            Assert.Equal(path.Waypoints.Count - 1, path.Edges.Count);
            Assert.Equal(path.Edges.Sum(edge => edge.Cost), path.Cost, 3);
        }
    }

    /// <summary>A bot's one search, reused route after route, answers each as a fresh search would: nothing of the last one stays.</summary>
    [Fact]
    public void OneSearchReusedForEveryRoute_AnswersAsFreshOnes()
    {
        var search = new PathSearch();
        // Running the list forwards and then backwards gives routes different predecessors, so
        // leftovers from a longer path or a failed search would show.
        foreach (var route in Routes.Concat(Routes.Reverse()))
        {
            var (from, to, allowed) = ((string)route[0], (string)route[1], (LinkKind)route[2]);
            int start = m_graph.IndexOf(from), goal = m_graph.IndexOf(to);

            bool found = m_graph.FindPath(start, goal, allowed, search);

            var fresh = m_graph.FindPath(start, goal, allowed);
            Assert.Equal(fresh is not null, found);
            if (fresh is not null)
            {
                // The path is read from the search only after a hit; on a miss just the return
                // value is compared.
                Assert.Equal(fresh.Waypoints, search.Path.Waypoints);
                Assert.Equal(fresh.Edges, search.Path.Edges);
                Assert.Equal(fresh.Cost, search.Path.Cost);
            }

            // The same search object now serves a flood from the start, straight after a path
            // search has used it.
            Assert.Equal(m_graph.ReachableFrom(start, allowed), m_graph.ReachableFrom(start, allowed, search));
        }
    }

    [Fact]
    public void FindPath_HandsBotsTheHookAnchor()
    {
        var edge = Assert.Single(m_graph.FindPath(0, 2)!.Edges);

        Assert.Equal(LinkKind.Hook, edge.Kind);
        Assert.Equal(new Vector3(20, 3, 0), edge.Anchor);
        // Link is the index into s_links, which leads back to the link the edge was made from.
        Assert.Equal(2, edge.Link);
    }

    [Fact]
    public void ReachableFrom_FollowsOneWayLinksOnlyForward()
    {
        // The start counts as reachable, so d reaches itself and nothing else. Walking from a
        // covers b and c but not d, which only the drop leads to.
        Assert.Equal([true, true, true, true], m_graph.ReachableFrom(0));
        Assert.Equal([false, false, false, true], m_graph.ReachableFrom(3));
        Assert.Equal([true, true, true, false], m_graph.ReachableFrom(0, LinkKind.Walk));
    }

    [Fact]
    public void Nearest_SkipsWaypointsBehindWalls()
    {
        // The wall at x = 2 stands between a at x = 0 and the position at x = 4, while the way to
        // b at x = 10 is open.
        var wall = new Block { Center = new(2, 1, 0), Size = new(0.5f, 4, 4), Material = "m" };
        var geometry = new ArenaGeometry([wall]);
        var position = new Vector3(4, 0, 0);

        // Without geometry a wins at 4 units against 6 for b. With the wall a is hidden and b is
        // taken, as 6 lies within 50. With a limit of 5, b is too far as well, and -1 says there
        // is none.
        Assert.Equal(0, m_graph.Nearest(position));
        Assert.Equal(1, m_graph.Nearest(position, geometry, 1f, 50f));
        Assert.Equal(-1, m_graph.Nearest(position, geometry, 1f, 5f));
    }

    [Fact]
    public void Constructor_RefusesALinkToAnUnknownWaypoint()
    {
        WaypointLink[] dangling = [new() { From = "a", To = "z", Kind = LinkKind.Walk }];

        Assert.Throws<ArgumentException>(() => new WaypointGraph(s_waypoints, dangling));
    }
}
