/*
 * Checks the space around an arena's play area: where jump pads throw a character, whether kill
 * zones catch falls, and whether everything lies inside the bounds. Each public check is an
 * iterator that yields one line per problem and does its work only as it is enumerated.
 * JumpPadLandings predicts a flight with PadApex, PadLanding and HeadHit, which start from the
 * same launch velocity, and the landing time found by PadLanding limits the head test. KillZones
 * and Containment query the arena's geometry and floor markers directly.
 */
using System.Numerics;
using Drevik.Data.Arenas.Geometry;

namespace Drevik.Data.Arenas.Checks;

public static partial class ArenaDesignChecks
{
    /// <summary>Longest flight a pad may give before it lands.</summary>
    private const float MaxPadFlight = 6f;

    /// <summary>A standing character launched by each pad lands on walkable floor inside the bounds, clear of
    /// kill zones, without meeting a wall or ceiling first.</summary>
    public static IEnumerable<string> JumpPadLandings(Arena arena, MovementLimits limits)
    {
        foreach (var pad in arena.JumpPads)
        {
            // The first three tests each end the work on a pad, because the later ones need a real
            // landing on walkable floor. After that a pad can collect several problems.
            if (PadApex(pad, limits).Y + limits.CharacterHeight > arena.Bounds.Max.Y)
            {
                yield return $"pad '{pad.Name}' throws the player out of the arena's bounds";
                continue;
            }
            if (!PadLanding(arena.Geometry, pad, limits, out var landing, out var time))
            {
                yield return $"pad '{pad.Name}' throws the player into nothing ({MaxPadFlight} s without landing)";
                continue;
            }
            // A floor's normal has Y = 1, a wall's 0 and a ceiling's -1, so anything under the
            // limit is too steep to land on.
            if (landing.Normal.Y < limits.MinGroundNormalY)
            {
                yield return $"pad '{pad.Name}' throws the player against {Describe(arena.Geometry, landing.BlockIndex)} " +
                             $"at {Format(landing.Point)}";
                continue;
            }
            // The pattern tests for null, not zero, so a hit on block 0 still counts.
            if (HeadHit(arena.Geometry, pad, limits, time) is { } ceiling)
            {
                yield return $"pad '{pad.Name}' throws the player's head into {Describe(arena.Geometry, ceiling)}";
            }
            if (!arena.Bounds.Contains(landing.Point))
            {
                yield return $"pad '{pad.Name}' throws the player out of the arena's bounds";
            }
            if (arena.KillZones.FirstOrDefault(zone => zone.Contains(landing.Point)) is { } zone)
            {
                yield return $"pad '{pad.Name}' lands in kill zone '{zone.Name}'";
            }
        }
    }

    /// <summary>Kill zones lie below every floor marker, and wherever a fall has no floor under it, a kill
    /// zone catches it before the bottom of the bounds.</summary>
    public static IEnumerable<string> KillZones(Arena arena)
    {
        const float Clearance = 1f;
        const float Spacing = 2f;
        // Without any markers the floor level is taken as 0. A zone's top must then be at -1 or
        // lower to pass.
        var lowest = FloorMarkers(arena, ringSpawns: false).Select(marker => marker.Position.Y).DefaultIfEmpty(0f).Min();
        foreach (var zone in arena.KillZones.Where(zone => zone.Max.Y > lowest - Clearance))
        {
            yield return $"kill zone '{zone.Name}' reaches up to {zone.Max.Y:0.##}, not below the lowest floor " +
                         $"marker ({lowest:0.##}) by {Clearance}";
        }

        var bounds = arena.Bounds;
        var misses = new List<Vector3>();
        // Samples vertical columns at the middle of 2-unit cells: bounds from -10 to 10 give X =
        // -9, -7 and so on up to 9. Gaps narrower than the spacing can fall between samples.
        for (var x = bounds.Min.X + Spacing / 2f; x < bounds.Max.X; x += Spacing)
        {
            for (var z = bounds.Min.Z + Spacing / 2f; z < bounds.Max.Z; z += Spacing)
            {
                var top = new Vector3(x, bounds.Max.Y, z);
                // A column passes if a ray down the full height meets a block or some kill zone
                // covers it. The test height is the zone's bottom, raised to the bounds' bottom if
                // lower, so a zone lying wholly beneath the bounds does not count.
                if (!arena.Geometry.TryFindGround(top, bounds.Size.Y, out _)
                    && !arena.KillZones.Any(zone => zone.Contains(new Vector3(x, MathF.Max(bounds.Min.Y, zone.Min.Y), z))))
                {
                    misses.Add(top with { Y = bounds.Min.Y });
                }
            }
        }
        // One line sums up all the misses, so a large open pit does not flood the report.
        if (misses.Count > 0)
        {
            yield return $"{misses.Count} spots fall out of the bounds with no kill zone, e.g. at {Format(misses[0])}";
        }
    }

    /// <summary>Blocks, markers and the level centre lie inside the bounds.</summary>
    public static IEnumerable<string> Containment(Arena arena)
    {
        // The small margin keeps rounding from failing blocks that sit flush with the bounds.
        var bounds = arena.Bounds.Expanded(0.01f);
        for (var i = 0; i < arena.Blocks.Count; i++)
        {
            if (!bounds.Contains(arena.Geometry.BoundsOf(i)))
            {
                yield return $"{Describe(arena.Geometry, i)} reaches out of the bounds";
            }
        }
        foreach (var (label, position) in FloorMarkers(arena, ringSpawns: false).Append(("level centre", arena.LevelCenter)))
        {
            if (!bounds.Contains(position))
            {
                yield return $"{label} at {Format(position)} is out of the bounds";
            }
        }
    }

    /// <summary>Where a character standing on the pad comes down again.</summary>
    private static bool PadLanding(ArenaGeometry geometry, JumpPad pad, MovementLimits limits, out RayHit landing,
        out float time)
    {
        // Starts slightly above the pad so that the arc does not hit the surface it stands on at
        // once.
        var start = pad.Position + Up(0.05f);
        return geometry.ArcCast(start, pad.LaunchVelocity(limits.FixedStep, limits.CharacterMass), limits.Gravity, limits.Drag,
            MaxPadFlight, out landing, out time);
    }

    /// <summary>
    /// Finds the top of the flight without drag, which would only lower it. With an upward speed of
    /// 10 and gravity 20, the rise takes 0.5 s and reaches 10 × 0.5 - 0.5 × 20 × 0.25 = 2.5 above
    /// the pad.
    /// </summary>
    private static Vector3 PadApex(JumpPad pad, MovementLimits limits)
    {
        var velocity = pad.LaunchVelocity(limits.FixedStep, limits.CharacterMass);
        var rise = velocity.Y / limits.Gravity;
        return pad.Position + velocity * rise + Up(-0.5f * limits.Gravity * rise * rise);
    }

    /// <summary>The block the top of the body meets during the first <paramref name="flight"/> seconds.</summary>
    private static int? HeadHit(ArenaGeometry geometry, JumpPad pad, MovementLimits limits, float flight)
    {
        // Follows a point 0.1 below the top of the body along the same arc as the feet; a height
        // of 1.8 starts it 1.7 above the pad.
        var head = pad.Position + Up(limits.CharacterHeight - 0.1f);
        return geometry.ArcCast(head, pad.LaunchVelocity(limits.FixedStep, limits.CharacterMass), limits.Gravity, limits.Drag,
            flight, out var hit, out _)
            ? hit.BlockIndex
            : null;
    }
}
