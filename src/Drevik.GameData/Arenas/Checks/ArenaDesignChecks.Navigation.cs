/*
 * Tests the bots' waypoint graph against the arena's geometry. Reachability looks at the graph as
 * a whole, and LinksTraversable passes each edge to the check for its kind, which returns the end
 * of a message or null when the move works. Those checks share BlockedBetween and ArcBlocked,
 * which return the index of a block in the way. Both public checks are lazy iterators and report
 * problems as the caller enumerates them.
 */
using System.Numerics;
using Drevik.Data.Arenas.Geometry;

namespace Drevik.Data.Arenas.Checks;

public static partial class ArenaDesignChecks
{
    /// <summary>Farthest a spawn may be from the waypoint a bot starts its route at.</summary>
    public const float MaxSpawnToWaypoint = 12f;

    /// <summary>Farthest an objective (flag, capture point, pickup) may be from a waypoint.</summary>
    public const float MaxObjectiveToWaypoint = 6f;

    /// <summary>
    /// Height above the feet at which sight lines, the lower body traces and the hook's pull are
    /// cast.
    /// </summary>
    private const float SightHeight = 1f;
    /// <summary>
    /// Largest gap between two floor samples of a walk; the sample count is rounded up to keep to
    /// it.
    /// </summary>
    private const float SampleSpacing = 0.4f;

    /// <summary>Bots get onto the graph from every spawn, every objective has a waypoint in sight, and every
    /// waypoint can reach every other one, so no bot is ever stuck in a pit.</summary>
    public static IEnumerable<string> Reachability(Arena arena)
    {
        var graph = arena.Navigation;
        // Stops here because the searches below start from waypoint 0, which an empty graph lacks.
        if (graph.Waypoints.Count == 0)
        {
            yield return "the arena has no waypoints";
            yield break;
        }
        foreach (var spawn in arena.SpawnPoints)
        {
            // Nearest gives a negative index when no waypoint qualifies.
            if (graph.Nearest(spawn.Position, arena.Geometry, SightHeight, MaxSpawnToWaypoint) < 0)
            {
                yield return $"spawn '{spawn.Name}' has no waypoint in sight within {MaxSpawnToWaypoint} units";
            }
        }
        var objectives = arena.Flags.Select(f => ($"flag of team {f.Team}", f.Position))
            .Concat(arena.FlagCapturePoints.Select(c => ($"capture point '{c.Name}'", c.Position)))
            .Concat(arena.Collectables.Select(c => ($"collectable '{c.Name}'", c.Position)));
        foreach (var (label, position) in objectives)
        {
            if (graph.Nearest(position, arena.Geometry, SightHeight, MaxObjectiveToWaypoint) < 0)
            {
                yield return $"{label} has no waypoint in sight within {MaxObjectiveToWaypoint} units";
            }
        }

        // Two searches from one node stand in for testing every pair: if node 0 reaches all nodes
        // and all reach node 0, any i gets to any j by way of 0. A node cut off in both directions
        // yields two messages.
        var forward = graph.ReachableFrom(0);
        var backward = ReachingTo(graph, 0);
        for (var i = 0; i < graph.Waypoints.Count; i++)
        {
            if (!forward[i])
            {
                yield return $"waypoint '{graph.Waypoints[i].Id}' cannot be reached from '{graph.Waypoints[0].Id}'";
            }
            if (!backward[i])
            {
                yield return $"waypoint '{graph.Waypoints[i].Id}' has no way back to '{graph.Waypoints[0].Id}'";
            }
        }
    }

    /// <summary>Each link is a move a character can make: walks stay on floor without walls or pads in the
    /// way (a walk may end on a pad), jumps are within reach, pads throw to where the link ends, hooks have
    /// a surface to bite. Only pad links leave a pad.</summary>
    public static IEnumerable<string> LinksTraversable(Arena arena, MovementLimits limits)
    {
        var graph = arena.Navigation;
        for (var node = 0; node < graph.Waypoints.Count; node++)
        {
            foreach (var edge in graph.EdgesFrom(node))
            {
                var from = graph.Waypoints[edge.From];
                var to = graph.Waypoints[edge.To];
                var launcher = arena.JumpPads.FirstOrDefault(pad => pad.Contains(from.Position));
                // The pad test comes before the switch because the checks for other kinds do not
                // consider being thrown at the start. The last arm reads Anchor without a test, so
                // a link that gets there must carry one or the read throws.
                var problem = launcher is not null && edge.Kind != LinkKind.JumpPad
                    ? $"starts on jump pad '{launcher.Name}', which throws the bot first"
                    : edge.Kind switch
                {
                    LinkKind.Walk => WalkProblem(arena, from.Position, to.Position, limits),
                    LinkKind.Jump => JumpProblem(arena.Geometry, from.Position, to.Position, limits),
                    LinkKind.Drop => DropProblem(arena.Geometry, from.Position, to.Position, limits),
                    LinkKind.JumpPad => PadLinkProblem(arena, from.Position, to.Position, limits),
                    _ => HookProblem(arena.Geometry, from.Position, to.Position, edge.Anchor!.Value, limits),
                    };
                if (problem is not null)
                {
                    yield return $"{edge.Kind} link '{from.Id}' -> '{to.Id}' {problem}";
                }
            }
        }
    }

    /// <summary>
    /// Rules out walls with straight lines first, then follows the floor from sample to sample.
    /// </summary>
    private static string? WalkProblem(Arena arena, Vector3 from, Vector3 to, MovementLimits limits)
    {
        var geometry = arena.Geometry;
        if (BlockedBetween(geometry, from, to, [SightHeight, limits.CharacterHeight - 0.2f]) is { } wall)
        {
            return $"runs into {Describe(geometry, wall)}";
        }
        // A walk of 3 units gives 3 / 0.4 = 7.5, rounded up to 8 intervals, hence nine samples
        // with both ends included. The minimum of 1 avoids dividing zero by zero when the ends
        // coincide.
        var samples = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / SampleSpacing));
        // Begins at the waypoint's own height, so the first sample also measures how far the
        // waypoint sits from its floor.
        var previous = from.Y;
        for (var i = 0; i <= samples; i++)
        {
            var point = Vector3.Lerp(from, to, (float)i / samples);
            // The probe starts more than a step above the line, so a floor one permitted step
            // higher is still found; it ends 1.2 units below the line.
            var probe = limits.StepHeight + 0.3f;
            if (!geometry.TryFindGround(point + Up(probe), probe + 1.2f, out var ground)
                || ground.Distance <= 0f || ground.Normal.Y < limits.MinGroundNormalY)
            {
                return $"has no walkable floor at {Format(point)}";
            }
            // Only the change since the previous sample counts, up or down, so a long ramp passes
            // whatever its total rise.
            if (MathF.Abs(ground.Point.Y - previous) > limits.StepHeight)
            {
                return $"meets a step of {MathF.Abs(ground.Point.Y - previous):0.##} units at {Format(point)}";
            }
            previous = ground.Point.Y;
            // Pads and kill zones are tested at the floor point found, since the straight line may
            // run above or below the ground.
            if (arena.JumpPads.FirstOrDefault(pad => pad.Contains(ground.Point) && !pad.Contains(to)) is { } pad)
            {
                return $"crosses jump pad '{pad.Name}'";
            }
            if (arena.KillZones.FirstOrDefault(zone => zone.Contains(ground.Point)) is { } zone)
            {
                return $"crosses kill zone '{zone.Name}'";
            }
        }
        return null;
    }

    private static string? JumpProblem(ArenaGeometry geometry, Vector3 from, Vector3 to, MovementLimits limits)
    {
        // Negative when the jump leads downward, which passes the rise limit and leaves only the
        // span and the path to test.
        var rise = to.Y - from.Y;
        if (rise > limits.MaxJumpRise)
        {
            return $"climbs {rise:0.##} units, higher than a jump reaches ({limits.MaxJumpRise:0.##})";
        }
        var across = HorizontalDistance(from, to);
        if (across > limits.MaxJumpDistance)
        {
            return $"spans {across:0.##} units, farther than a jump carries ({limits.MaxJumpDistance})";
        }
        // The feet are raised just to the higher end: a jump from 2 to 3 is traced with the feet
        // at 3, not at the peak of a full jump.
        return ArcBlocked(geometry, from, to, MathF.Max(from.Y, to.Y), limits) is { } block
            ? $"hits {Describe(geometry, block)} in the air"
            : null;
    }

    private static string? DropProblem(ArenaGeometry geometry, Vector3 from, Vector3 to, MovementLimits limits)
    {
        const float MaxDropAcross = 8f;
        // The end must be at least 0.5 lower: from a height of 5, 4.5 passes and 4.6 does not.
        if (to.Y > from.Y - 0.5f)
        {
            return "does not go down";
        }
        if (HorizontalDistance(from, to) > MaxDropAcross)
        {
            return $"spans more than {MaxDropAcross} units";
        }
        // With the start as the top, the trace goes across at the starting height and then
        // straight down.
        return ArcBlocked(geometry, from, to, from.Y, limits) is { } block
            ? $"hits {Describe(geometry, block)} on the way down"
            : null;
    }

    private static string? PadLinkProblem(Arena arena, Vector3 from, Vector3 to, MovementLimits limits)
    {
        const float LandingReach = 4f;
        var pad = arena.JumpPads.FirstOrDefault(p => p.Contains(from));
        if (pad is null)
        {
            return "does not start on a jump pad";
        }
        if (!PadLanding(arena.Geometry, pad, limits, out var landing, out _))
        {
            return $"starts on pad '{pad.Name}', which never lands";
        }
        // The distance counts height too, so a landing on another level directly above or below
        // the link's end can fail.
        return Vector3.Distance(landing.Point, to) > LandingReach
            ? $"ends {Vector3.Distance(landing.Point, to):0.#} units from where pad '{pad.Name}' lands ({Format(landing.Point)})"
            : null;
    }

    /// <summary>
    /// Follows the hook in order: the aim from the eye, the bite at the anchor, the pull on the
    /// body, and the gap left to the link's end.
    /// </summary>
    private static string? HookProblem(ArenaGeometry geometry, Vector3 from, Vector3 to, Vector3 anchor,
        MovementLimits limits)
    {
        const float AnchorTolerance = 0.3f;
        const float MaxLandingFromReelPoint = 6f;
        var eye = from + Up(limits.EyeHeight);
        var range = Vector3.Distance(eye, anchor);
        if (range > limits.HookMaxDistance)
        {
            return $"aims {range:0.#} units, beyond the hook's range ({limits.HookMaxDistance})";
        }
        // The ray runs 1 unit past the anchor to find a surface just behind it. At a range of 10,
        // a hit at 10.2 counts as the anchor, one at 10.5 means no surface there, and one at 9.5
        // is an obstacle.
        if (!geometry.Raycast(eye, anchor - eye, range + 1f, out var bite) || bite.Distance > range + AnchorTolerance)
        {
            return "has an anchor that is not on a surface";
        }
        if (bite.Distance < range - AnchorTolerance)
        {
            return $"has its hook stopped by {Describe(geometry, bite.BlockIndex)} before the anchor";
        }
        // The body is drawn towards a point offset vertically from the anchor, not to the anchor
        // itself.
        var reelPoint = anchor + Up(limits.HookReelHeight);
        var pull = reelPoint - (from + Up(SightHeight));
        // The pull ends HookReleaseDistance short of the reel point: 10 units of pull with a
        // release at 2 leave 8 to trace. A start already within that distance gives zero or less
        // and needs no trace.
        var pulled = pull.Length() - limits.HookReleaseDistance;
        if (pulled > 0f && geometry.Raycast(from + Up(SightHeight), pull, pulled, out var wall))
        {
            return $"drags the body into {Describe(geometry, wall.BlockIndex)}";
        }
        return Vector3.Distance(reelPoint, to) > MaxLandingFromReelPoint
            ? $"ends {Vector3.Distance(reelPoint, to):0.#} units from where the hook lets go"
            : null;
    }

    /// <summary>The first block cutting the straight lines between the points at the given heights.</summary>
    private static int? BlockedBetween(ArenaGeometry geometry, Vector3 from, Vector3 to, ReadOnlySpan<float> heights)
    {
        // Heights are tried in the order given, so the block returned belongs to the first line
        // that is cut, even if another line is cut nearer the start.
        foreach (var height in heights)
        {
            if (geometry.Linecast(from + Up(height), to + Up(height), out var hit))
            {
                return hit.BlockIndex;
            }
        }
        return null;
    }

    /// <summary>A box-shaped stand-in for a jump or fall: up from the start until the feet are at
    /// <paramref name="feetTop"/>, across, then down to the end, traced at the body's middle and head.</summary>
    private static int? ArcBlocked(ArenaGeometry geometry, Vector3 from, Vector3 to, float feetTop, MovementLimits limits)
    {
        foreach (var height in (ReadOnlySpan<float>)[SightHeight, limits.CharacterHeight - 0.1f])
        {
            var start = from + Up(height);
            var end = to + Up(height);
            // The maximum keeps the first leg from going down. With feet from 0 to 2, a top of 2
            // and a trace height of 1, the path runs from 1 up to 3, across at 3, and has no final
            // descent.
            var overStart = start with { Y = MathF.Max(feetTop + height, start.Y) };
            var overEnd = end with { Y = MathF.Max(feetTop + height, end.Y) };
            foreach (var (a, b) in (ReadOnlySpan<(Vector3, Vector3)>)[(start, overStart), (overStart, overEnd), (overEnd, end)])
            {
                // Legs without length are skipped; a level jump has no vertical ones and is traced
                // only across.
                if (Vector3.Distance(a, b) > 1e-3f && geometry.Linecast(a, b, out var hit))
                {
                    return hit.BlockIndex;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Finds the nodes with a route to the target using outgoing edges: a node is marked once one
    /// of its edges leads to a marked node.
    /// </summary>
    private static bool[] ReachingTo(Navigation.WaypointGraph graph, int target)
    {
        var reaches = new bool[graph.Waypoints.Count];
        // The target counts as reaching itself, which gives the sweeps their starting point.
        reaches[target] = true;
        // Sweeps repeat until one adds nothing, because a node may come before the one it depends
        // on. For 1 -> 2 -> 0 with target 0, the first sweep marks 2, the second marks 1 and the
        // third ends the loop. Marks are never cleared, so cycles cannot keep it running.
        for (var changed = true; changed;)
        {
            changed = false;
            for (var i = 0; i < reaches.Length; i++)
            {
                if (!reaches[i] && graph.EdgesFrom(i).Any(edge => reaches[edge.To]))
                {
                    reaches[i] = true;
                    changed = true;
                }
            }
        }
        return reaches;
    }
}
