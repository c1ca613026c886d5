/*
 * Checks a loaded arena and collects a line of text for each broken rule instead of stopping at
 * the first, so a designer sees the problems together. Check tests the arena-wide values itself,
 * then passes its Fail callback to one method per group of lists; these walk their lists through
 * Entries, which labels the elements and drops null ones. An empty list of errors means that no
 * rule was broken. Many range tests are written as a negated comparison, because a comparison with
 * NaN is false and the negation then reports it.
 */
using System.Numerics;

namespace Drevik.Data.Arenas.Loading;

/// <summary>What makes an arena file unusable, beyond its JSON shape: values out of range, names that do
/// not resolve, repeated ids. Layout quality is judged elsewhere.</summary>
internal static class ArenaFileRules
{
    public static List<string> Check(Arena arena)
    {
        var errors = new List<string>();
        // Shared by the helpers as a delegate, so they add to this one list in the order the
        // checks run.
        void Fail(string element, string problem) => errors.Add($"{element}: {problem}");

        if (arena.Format != Arena.CurrentFormat)
        {
            Fail("Format", $"version {arena.Format} is not supported (expected {Arena.CurrentFormat})");
        }
        if (string.IsNullOrWhiteSpace(arena.Name))
        {
            Fail("Name", "must not be empty");
        }
        var bounds = arena.Bounds;
        // Strictly below, so a box that is flat on an axis is refused too.
        if (!(bounds.Min.X < bounds.Max.X && bounds.Min.Y < bounds.Max.Y && bounds.Min.Z < bounds.Max.Z))
        {
            Fail("Bounds", "Min must be below Max on every axis");
        }
        CheckDirection(arena.Lighting.SunDirection, "Lighting.SunDirection", Fail);
        if (!(arena.Lighting.FogDistance > 0f))
        {
            Fail("Lighting.FogDistance", "must be above 0");
        }
        foreach (var (name, material) in arena.Materials)
        {
            // JSON null can end up as a dictionary value whatever the declared type says.
            if (material is null)
            {
                Fail($"Materials.{name}", "empty entry");
            }
        }

        CheckBlocks(arena, Fail);
        CheckTeamMarkers(arena, Fail);
        CheckPickupsAndVolumes(arena, Fail);
        CheckWaypoints(arena, Fail);
        return errors;
    }

    private static void CheckBlocks(Arena arena, Action<string, string> fail)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (block, element) in Entries(arena.Blocks, "Blocks", block => block.Id, fail))
        {
            // An id is optional for a block: several blocks may have none, but two equal ids are
            // an error. Comparison is ordinal, so 'Wall' and 'wall' differ.
            if (block.Id is not null && !ids.Add(block.Id))
            {
                fail(element, "block id repeats");
            }
            if (!IsPositive(block.Size))
            {
                fail(element + ".Size", "every side must be above 0");
            }
            // CylinderVolume takes its radius from Size.X alone, so a differing Z would be ignored
            // there. The tolerance lets rounding differences through.
            if (block.Shape == BlockShape.Cylinder && MathF.Abs(block.Size.X - block.Size.Z) > 1e-4f)
            {
                fail(element + ".Size", "a cylinder needs equal X and Z (its diameter)");
            }
            // Only the key is looked up. A material whose entry is null counts as known here,
            // since Check has already reported it.
            if (!arena.Materials.ContainsKey(block.Material))
            {
                fail(element + ".Material", $"unknown material '{block.Material}'");
            }
        }
    }

    private static void CheckTeamMarkers(Arena arena, Action<string, string> fail)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (spawn, element) in Entries(arena.SpawnPoints, "SpawnPoints", spawn => spawn.Name, fail))
        {
            CheckName(spawn.Name, names, element, fail);
            CheckTeam(spawn.Team, allowNeutral: true, element, fail);
            if (!(spawn.Radius >= SpawnPoint.MinRadius))
            {
                fail(element + ".Radius", $"must be at least {SpawnPoint.MinRadius}");
            }
            // NaN matches neither relational pattern, so it is reported like a value out of range.
            if (!(spawn.AngleSpread is >= 0f and <= SpawnPoint.MaxAngleSpread))
            {
                fail(element + ".AngleSpread", $"must lie between 0 and {SpawnPoint.MaxAngleSpread} degrees");
            }
            // Any finite angle passes, 720 or -90 included; no range is imposed.
            if (!float.IsFinite(spawn.Yaw))
            {
                fail(element + ".Yaw", "must be a finite number");
            }
        }

        var flagTeams = new HashSet<int>();
        foreach (var (flag, element) in Entries(arena.Flags, "Flags", flag => $"team {flag.Team}", fail))
        {
            CheckTeam(flag.Team, allowNeutral: false, element, fail);
            // Runs even when CheckTeam has refused the team, so two flags of team 0 give three
            // errors: a bad team for each and a repeat for the second. A team without a flag is
            // not reported.
            if (!flagTeams.Add(flag.Team))
            {
                fail(element, $"team {flag.Team} has more than one flag");
            }
        }

        // The set is emptied between lists because names need to be unique only within their own
        // list; a spawn point and a capture point may share one.
        names.Clear();
        foreach (var (point, element) in Entries(arena.FlagCapturePoints, "FlagCapturePoints", p => p.Name, fail))
        {
            CheckName(point.Name, names, element, fail);
            CheckTeam(point.Team, allowNeutral: false, element, fail);
            if (!(point.Radius > 0f) || !(point.Height > 0f))
            {
                fail(element, "Radius and Height must be above 0");
            }
        }
    }

    private static void CheckPickupsAndVolumes(Arena arena, Action<string, string> fail)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (spot, element) in Entries(arena.Collectables, "Collectables", spot => spot.Name, fail))
        {
            CheckName(spot.Name, names, element, fail);
            if (spot.TypeId <= 0)
            {
                fail(element + ".TypeId", "must name a collectable type (above 0)");
            }
        }

        names.Clear();
        foreach (var (pad, element) in Entries(arena.JumpPads, "JumpPads", pad => pad.Name, fail))
        {
            CheckName(pad.Name, names, element, fail);
            if (!(pad.Radius > 0f))
            {
                fail(element + ".Radius", "must be above 0");
            }
            // Only the upward part is tested, so a pad may also throw sideways.
            if (!(pad.Force.Y > 0f))
            {
                fail(element + ".Force", "must push upward (Y above 0)");
            }
        }

        names.Clear();
        foreach (var (zone, element) in Entries(arena.KillZones, "KillZones", zone => zone.Name, fail))
        {
            CheckName(zone.Name, names, element, fail);
            if (!IsPositive(zone.Size))
            {
                fail(element + ".Size", "every side must be above 0");
            }
        }
    }

    private static void CheckWaypoints(Arena arena, Action<string, string> fail)
    {
        // Filled by the first loop and read by the second, so the waypoints must be walked before
        // the links. A blank id is never added, which makes a link to it an unknown waypoint.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (waypoint, element) in Entries(arena.Waypoints, "Waypoints", waypoint => waypoint.Id, fail))
        {
            CheckName(waypoint.Id, ids, element, fail);
        }

        var seen = new HashSet<(string, string, LinkKind, bool)>();
        foreach (var (link, element) in Entries(arena.Links, "Links", link => $"{link.From} -> {link.To}", fail))
        {
            if (!ids.Contains(link.From))
            {
                fail(element + ".From", $"unknown waypoint '{link.From}'");
            }
            if (!ids.Contains(link.To))
            {
                fail(element + ".To", $"unknown waypoint '{link.To}'");
            }
            if (link.From == link.To)
            {
                fail(element, "links a waypoint to itself");
            }
            // IsDefined refuses combined flags such as Walk | Jump (3), which has no member of its
            // own. None and All are members, so they have to be excluded by name.
            if (!Enum.IsDefined(link.Kind) || link.Kind is LinkKind.None or LinkKind.All)
            {
                fail(element + ".Kind", "must be one of Walk, Jump, Drop, JumpPad, Hook");
            }
            if (link.Kind == LinkKind.Hook && link.Anchor is null)
            {
                fail(element + ".Anchor", "a hook link needs the point the hook is shot at");
            }
            if (link.Kind != LinkKind.Hook && link.Anchor is not null)
            {
                fail(element + ".Anchor", "only hook links have an anchor");
            }
            // A two-way link means the same from either end, so its ends are put in ordinal order
            // before comparing: two-way 'b -> a' and 'a -> b' both become (a, b, kind, true).
            // One-way links keep their direction, so 'a -> b' and 'b -> a' are distinct, and a
            // one-way link does not repeat a two-way one.
            var key = link.IsTwoWay && string.CompareOrdinal(link.From, link.To) > 0
                ? (link.To, link.From, link.Kind, true)
                : (link.From, link.To, link.Kind, link.IsTwoWay);
            if (!seen.Add(key))
            {
                fail(element, "repeats another link");
            }
        }
    }

    /// <summary>The entries of a list with a readable element label: "Blocks[3] 'floor'".</summary>
    private static IEnumerable<(T Entry, string Element)> Entries<T>(IReadOnlyList<T?> list, string name,
        Func<T, string?> label, Action<string, string> fail) where T : class
    {
        // Runs lazily, as the caller's loop advances, so the error for a null entry falls in list
        // order among the caller's own. Skipped entries still count in the index, which therefore
        // matches the position in the file.
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry is null)
            {
                fail($"{name}[{i}]", "empty entry");
                continue;
            }
            var text = label(entry);
            yield return (entry, string.IsNullOrEmpty(text) ? $"{name}[{i}]" : $"{name}[{i}] '{text}'");
        }
    }

    private static void CheckName(string name, HashSet<string> names, string element, Action<string, string> fail)
    {
        // A blank name is not added to the set, so two nameless entries are each told to get a
        // name and neither is called a repeat.
        if (string.IsNullOrWhiteSpace(name))
        {
            fail(element, "needs a name");
        }
        else if (!names.Add(name))
        {
            fail(element, $"name '{name}' repeats");
        }
    }

    private static void CheckTeam(int team, bool allowNeutral, string element, Action<string, string> fail)
    {
        // Team 0 passes only where neutral is allowed: fine for a spawn point, an error for a
        // flag.
        if (team is < 0 or > 2 || (team == 0 && !allowNeutral))
        {
            fail(element + ".Team", allowNeutral ? "must be 0 (neutral), 1 (blue) or 2 (red)" : "must be 1 (blue) or 2 (red)");
        }
    }

    private static void CheckDirection(Vector3 direction, string element, Action<string, string> fail)
    {
        // The limit is on the squared length, so 1e-8 refuses directions no longer than 0.0001.
        if (!(direction.LengthSquared() > 1e-8f))
        {
            fail(element, "must not be zero");
        }
    }

    /// <summary>
    /// False if any side is zero, negative or NaN.
    /// </summary>
    private static bool IsPositive(Vector3 size) => size.X > 0f && size.Y > 0f && size.Z > 0f;
}
