/*
 * Checks that an arena's markers suit its game modes and that team arenas give both sides the same
 * layout. The two public checks return problem lines, where an empty result means a pass, and Run
 * in the same class calls them through the All list. TeamSetup compares spawns, flags and capture
 * points with the mode flags. Symmetry tries three ways to map one base onto the other and has
 * SymmetryProblems list what lacks a counterpart under each. Team 0 means neutral throughout, and
 * teams 1 and 2 are the two sides.
 */
using Drevik.Data.Rows;
using System.Numerics;

namespace Drevik.Data.Arenas.Checks;

public static partial class ArenaDesignChecks
{
    /// <summary>Fewest spawn points per team, so a full team does not spawn on one spot.</summary>
    public const int MinSpawnsPerTeam = 3;

    /// <summary>
    /// Neutral team 0 is left out because its spawns follow separate rules. SymmetryProblems swaps
    /// sides with 3 - team, so it depends on these two numbers too.
    /// </summary>
    private static readonly int[] s_teams = [1, 2];

    /// <summary>Farthest a team's capture point may be from its flag stand.</summary>
    public const float MaxCaptureDistance = 12f;

    /// <summary>The markers each mode needs are there, and none that the arena's modes never use.</summary>
    public static IEnumerable<string> TeamSetup(Arena arena)
    {
        var teamModes = (arena.Modes & (MatchRuleRow.GameMode.CTF | MatchRuleRow.GameMode.TDM)) != 0;
        if (teamModes)
        {
            foreach (var team in s_teams)
            {
                var count = arena.SpawnPoints.Count(spawn => spawn.Team == team);
                if (count < MinSpawnsPerTeam)
                {
                    yield return $"team {team} has {count} spawn points, fewer than {MinSpawnsPerTeam}";
                }
            }
        }
        // Neutral spawns count only towards free-for-all and team spawns only towards team modes,
        // so an arena offering both needs 3 + 3 + 3 = 9 spawn points.
        if (arena.Modes.HasFlag(MatchRuleRow.GameMode.FFA) && arena.SpawnPoints.Count(spawn => spawn.Team == 0) < MinSpawnsPerTeam)
        {
            yield return $"a free-for-all arena needs at least {MinSpawnsPerTeam} neutral spawn points";
        }
        if (!arena.Modes.HasFlag(MatchRuleRow.GameMode.FFA) && arena.SpawnPoints.Any(spawn => spawn.Team == 0))
        {
            yield return "neutral spawn points in an arena without free-for-all";
        }

        // Ends the iterator for arenas without capture-the-flag, so the loop below can demand a
        // flag and a capture point for each team. A team deathmatch arena stops here.
        if (!arena.Modes.HasFlag(MatchRuleRow.GameMode.CTF))
        {
            if (arena.Flags.Count > 0 || arena.FlagCapturePoints.Count > 0)
            {
                yield return "flags or capture points in an arena without capture-the-flag";
            }
            yield break;
        }
        foreach (var team in s_teams)
        {
            var flag = arena.Flags.FirstOrDefault(f => f.Team == team);
            if (flag is null)
            {
                yield return $"team {team} has no flag";
            }
            // A team may have several capture points; one within range of the flag is enough,
            // since the distance problem needs all of them to be too far. Without a flag there is
            // nothing to measure from, and only the missing flag is reported.
            var captures = arena.FlagCapturePoints.Where(point => point.Team == team).ToArray();
            if (captures.Length == 0)
            {
                yield return $"team {team} has no capture point";
            }
            else if (flag is not null && captures.All(point => Vector3.Distance(point.Position, flag.Position) > MaxCaptureDistance))
            {
                yield return $"team {team}'s capture point is more than {MaxCaptureDistance} units from its flag";
            }
        }
    }

    /// <summary>Team arenas are fair: one base is the other turned half round the level centre or mirrored
    /// through it, markers and blocks alike.</summary>
    public static IEnumerable<string> Symmetry(Arena arena)
    {
        if ((arena.Modes & (MatchRuleRow.GameMode.CTF | MatchRuleRow.GameMode.TDM)) == 0)
        {
            return [];
        }
        // The maps reflect positions about the level centre in X and Z and leave height alone:
        // with the centre at X = 10, a point at X = 4 goes to 16. Directions only change sign,
        // because adding the centre would distort them.
        var center = arena.LevelCenter;
        var candidates = new (string Name, Func<Vector3, Vector3> Point, Func<Vector3, Vector3> Direction)[]
        {
            ("a half turn", p => new Vector3(2f * center.X - p.X, p.Y, 2f * center.Z - p.Z), d => new Vector3(-d.X, d.Y, -d.Z)),
            ("a mirror across X", p => p with { X = 2f * center.X - p.X }, d => d with { X = -d.X }),
            ("a mirror across Z", p => p with { Z = 2f * center.Z - p.Z }, d => d with { Z = -d.Z }),
        };
        // When no candidate fits, the one with the fewest problems is reported, as the likeliest
        // intended layout. The strict comparison lets the earlier candidate win a tie, and the
        // first candidate always fills this, so it is not null at the end.
        List<string>? best = null;
        foreach (var (name, point, direction) in candidates)
        {
            var problems = SymmetryProblems(arena, point, direction).Select(problem => $"under {name}, {problem}").ToList();
            if (problems.Count == 0)
            {
                return [];
            }
            if (best is null || problems.Count < best.Count)
            {
                best = problems;
            }
        }
        return best!;
    }

    /// <summary>
    /// Looks for the image of each marker and block in the arena's own lists. A neutral item on the
    /// centre or mirror line can be its own counterpart.
    /// </summary>
    private static IEnumerable<string> SymmetryProblems(Arena arena, Func<Vector3, Vector3> map, Func<Vector3, Vector3> turn)
    {
        const float Tolerance = 0.05f;
        bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= Tolerance;
        int Other(int team) => team == 0 ? 0 : 3 - team;

        foreach (var spawn in arena.SpawnPoints)
        {
            if (!arena.SpawnPoints.Any(s => s.Team == Other(spawn.Team) && Near(s.Position, map(spawn.Position))
                                            && MathF.Abs(s.Radius - spawn.Radius) <= Tolerance))
            {
                yield return $"spawn '{spawn.Name}' has no counterpart of the other team";
            }
        }
        foreach (var flag in arena.Flags)
        {
            if (!arena.Flags.Any(f => f.Team == Other(flag.Team) && Near(f.Position, map(flag.Position))))
            {
                yield return $"the flag of team {flag.Team} has no counterpart";
            }
        }
        foreach (var capture in arena.FlagCapturePoints)
        {
            if (!arena.FlagCapturePoints.Any(c => c.Team == Other(capture.Team) && Near(c.Position, map(capture.Position))))
            {
                yield return $"capture point '{capture.Name}' has no counterpart";
            }
        }
        foreach (var spot in arena.Collectables)
        {
            if (!arena.Collectables.Any(c => c.TypeId == spot.TypeId && Near(c.Position, map(spot.Position))))
            {
                yield return $"collectable '{spot.Name}' has no counterpart";
            }
        }
        foreach (var pad in arena.JumpPads)
        {
            // The position goes through the full map but the force only through the turn, since a
            // force has no place relative to the centre.
            if (!arena.JumpPads.Any(p => Near(p.Position, map(pad.Position)) && Near(p.Force, turn(pad.Force))))
            {
                yield return $"jump pad '{pad.Name}' has no counterpart";
            }
        }
        var geometry = arena.Geometry;
        for (var i = 0; i < geometry.Blocks.Count; i++)
        {
            var bounds = geometry.BoundsOf(i);
            // Mapping can swap the corners, so the box is enclosed afresh: X from 2 to 4 about a
            // centre of 10 maps to 18 and 16, which must become 16 to 18. Two corners suffice
            // because the maps keep boxes axis-aligned.
            var mapped = Geometry.Aabb.Enclosing([map(bounds.Min), map(bounds.Max)]);
            var found = false;
            for (var j = 0; j < geometry.Blocks.Count && !found; j++)
            {
                var other = geometry.BoundsOf(j);
                found = geometry.Blocks[j].Shape == geometry.Blocks[i].Shape
                        && Near(other.Min, mapped.Min) && Near(other.Max, mapped.Max);
            }
            if (!found)
            {
                yield return $"{Describe(geometry, i)} has no counterpart";
            }
        }
    }
}
