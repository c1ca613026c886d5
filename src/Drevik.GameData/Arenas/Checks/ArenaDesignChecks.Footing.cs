/*
 * Checks that characters can stand at an arena's markers and that spawns have an open view,
 * yielding one message per problem. Footing feeds the points from FloorMarkers to StandProblem,
 * which stops at the first test that fails, while SpawnViews casts a single ray per spawn. Both
 * are lazy iterators, so the work happens as the caller enumerates them.
 */
using System.Numerics;
using Drevik.Data.Arenas.Geometry;

namespace Drevik.Data.Arenas.Checks;

public static partial class ArenaDesignChecks
{
    /// <summary>How far a marker may sit above or below the floor it stands on.</summary>
    private const float FloorTolerance = 0.25f;

    /// <summary>Every marker stands on walkable floor, out of any block, with room for the body above it.
    /// Spawn points are tested across their whole spread.</summary>
    public static IEnumerable<string> Footing(Arena arena, MovementLimits limits)
    {
        foreach (var (label, position) in FloorMarkers(arena, ringSpawns: true))
        {
            if (StandProblem(arena.Geometry, position, limits) is { } problem)
            {
                yield return $"{label} at {Format(position)} {problem}";
            }
        }
    }

    /// <summary>A fresh spawn does not stare into a wall.</summary>
    public static IEnumerable<string> SpawnViews(Arena arena, MovementLimits limits)
    {
        const float ClearView = 4f;
        foreach (var spawn in arena.SpawnPoints)
        {
            // The view is one level ray from eye height, since only the spawn's yaw enters its
            // direction.
            var eye = spawn.Position + Up(limits.EyeHeight);
            if (arena.Geometry.Raycast(eye, Angles.YawForward(spawn.Yaw), ClearView, out var hit))
            {
                yield return $"spawn '{spawn.Name}' faces {Describe(arena.Geometry, hit.BlockIndex)} " +
                             $"{hit.Distance:0.#} units away";
            }
        }
    }

    /// <summary>Why a character could not stand at <paramref name="feet"/>, or null when it can.</summary>
    private static string? StandProblem(ArenaGeometry geometry, Vector3 feet, MovementLimits limits)
    {
        // Starting the search above the feet finds a floor that lies slightly higher than the
        // marker; its length of 4 units ends it 3 below the feet.
        const float Probe = 1f;
        if (!geometry.TryFindGround(feet + Up(Probe), Probe + 3f, out var ground))
        {
            return "has no floor below";
        }
        // A distance of zero means the probe began inside a block. This must be ruled out first,
        // as the height and slope tests below need a real floor point.
        if (ground.Distance <= 0f)
        {
            return $"is buried in {Describe(geometry, ground.BlockIndex)}";
        }
        if (MathF.Abs(ground.Point.Y - feet.Y) > FloorTolerance)
        {
            // Feet at 2 over a floor at 1.5 give a gap of 0.5, reported as "above"; a negative gap
            // means the marker is sunk into the floor.
            var gap = feet.Y - ground.Point.Y;
            return $"sits {MathF.Abs(gap):0.##} units {(gap > 0f ? "above" : "below")} the floor";
        }
        if (ground.Normal.Y < limits.MinGroundNormalY)
        {
            return "stands on a slope too steep to walk";
        }

        // The body is tested from the floor found, not from the marker, which may be off by up to
        // FloorTolerance.
        var floor = ground.Point;
        // The ray starts 0.05 above the floor to keep clear of that surface, and the message adds
        // the 0.05 back.
        if (geometry.Raycast(floor + Up(0.05f), Vector3.UnitY, limits.CharacterHeight, out var ceiling))
        {
            return $"has only {ceiling.Distance + 0.05f:0.##} units of head room under {Describe(geometry, ceiling.BlockIndex)}";
        }
        // Testing a little inside the full radius lets a character stand close to a wall without
        // being reported.
        var radius = limits.CharacterRadius * 0.9f;
        // Each height gets a ring of eight points, 45 degrees apart. The lowest ring is 0.3 above
        // the floor, so the ring test ignores anything lower.
        foreach (var height in (ReadOnlySpan<float>)[0.3f, limits.CharacterHeight / 2f, limits.CharacterHeight - 0.1f])
        {
            for (var i = 0; i < 8; i++)
            {
                var angle = i * MathF.PI / 4f;
                var point = floor + new Vector3(MathF.Cos(angle) * radius, height, MathF.Sin(angle) * radius);
                if (geometry.IsInsideSolid(point))
                {
                    return "has no room for the body: a block cuts into it";
                }
            }
        }
        return null;
    }

    /// <summary>The floor points of every marker, labelled for messages.</summary>
    private static IEnumerable<(string Label, Vector3 Position)> FloorMarkers(Arena arena, bool ringSpawns)
    {
        foreach (var spawn in arena.SpawnPoints)
        {
            yield return ($"spawn '{spawn.Name}'", spawn.Position);
            if (!ringSpawns)
            {
                continue;
            }
            for (var i = 0; i < 8; i++)
            {
                var angle = i * MathF.PI / 4f;
                // With i = 2 the angle is 90 degrees and the offset is (0, 0, Radius). The edge
                // keeps the spawn's own height, so a floor that slopes or steps within the radius
                // can fail the height test.
                var edge = spawn.Position + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * spawn.Radius;
                yield return ($"spawn '{spawn.Name}' (edge of its radius)", edge);
            }
        }
        foreach (var flag in arena.Flags)
        {
            yield return ($"flag of team {flag.Team}", flag.Position);
        }
        foreach (var point in arena.FlagCapturePoints)
        {
            yield return ($"capture point '{point.Name}'", point.Position);
        }
        foreach (var spot in arena.Collectables)
        {
            yield return ($"collectable '{spot.Name}'", spot.Position);
        }
        foreach (var pad in arena.JumpPads)
        {
            yield return ($"jump pad '{pad.Name}'", pad.Position);
        }
        foreach (var waypoint in arena.Waypoints)
        {
            yield return ($"waypoint '{waypoint.Id}'", waypoint.Position);
        }
    }
}
