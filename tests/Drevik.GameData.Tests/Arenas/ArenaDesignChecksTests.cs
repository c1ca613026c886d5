/*
 * Tests the design checks for arenas by spoiling a sound arena in one way at a time. ArenaFixture
 * holds the arena as editable JSON; a case changes it, Load turns it into an arena, and the check
 * under test must report the expected problem. Run on the untouched arena covers the opposite
 * side, that sound design raises no complaint. The expected texts contain names, positions and
 * distances, so changing the fixture's layout, the default character limits or a message's wording
 * can break cases here.
 */
using System.Text.Json.Nodes;
using Drevik.Data.Arenas;
using Drevik.Data.Arenas.Checks;
using Drevik.Gameplay;

namespace Drevik.Data.Tests.Arenas;

public sealed class ArenaDesignChecksTests
{
    /// <summary>
    /// Runs all the checks together on the unchanged fixture. This is the ground the fault cases
    /// stand on: if the fixture had a flaw of its own, a case could find its message without its
    /// edit having caused it.
    /// </summary>
    [Fact]
    public void Run_FindsNothingWrongWithASoundArena()
    {
        var arena = new ArenaFixture().Load();

        Assert.Empty(ArenaDesignChecks.Run(arena, CharacterLimits.Default));
    }

    /// <summary>
    /// Each case names the check, the edit and a part of the expected message. AddBlock takes
    /// centre and size, so numbers follow from halves: 'low_roof' at height 2.2 and 0.4 thick has
    /// its underside at 2, the reported head room; 'box' at 0.4 and 0.8 high gives the 0.8 step;
    /// 'patch' has its top at 0, level with the floor, and covers 4 x 4 = 16 square units. Item and
    /// RemoveAt go by position, so reordering the fixture's lists would aim these edits at other
    /// objects.
    /// </summary>
    public static TheoryData<string, Action<ArenaFixture>, string> Faults => new()
    {
        // Footing
        { "Footing", f => f.Item("SpawnPoints", 1)["Position"] = ArenaFixture.Vector(0, 0, 0.5f), "spawn 'blue_2' at (0, 0, 0.5) is buried in block 'cover'" },
        { "Footing", f => f.Item("Collectables", 0)["Position"] = ArenaFixture.Vector(0, 1.5f, 6), "collectable 'health_n' at (0, 1.5, 6) sits 1.5 units above the floor" },
        { "Footing", f => f.Waypoint("b_base")["Position"] = ArenaFixture.Vector(-21, 0, 0), "waypoint 'b_base' at (-21, 0, 0) has no floor below" },
        { "Footing", f => f.Item("SpawnPoints", 0)["Position"] = ArenaFixture.Vector(-15, 0, -9.5f), "spawn 'blue_1' (edge of its radius)" },
        { "Footing", f => f.AddBlock("low_roof", [-15, 2.2f, 0], [3, 0.4f, 3]), "spawn 'blue_2' at (-15, 0, 0) has only 2 units of head room under block 'low_roof'" },
        { "Footing", f => f.AddBlock("post", [-18, 1, 0.6f], [0.4f, 2, 0.4f]), "flag of team 1 at (-18, 0, 0) has no room for the body" },
        { "Footing", f => { f.AddBlock("steep", [-18, 1, 0], [2, 2, 1], "Wedge"); f.Item("Flags", 0)["Position"] = ArenaFixture.Vector(-18, 1, 0); },
            "flag of team 1 at (-18, 1, 0) stands on a slope too steep to walk" },
        // SpawnViews
        { "SpawnViews", f => f.AddBlock("screen", [-12.5f, 1.5f, 4], [1, 3, 2]), "spawn 'blue_3' faces block 'screen' 2 units away" },
        // TeamSetup
        { "TeamSetup", f => f.List("SpawnPoints").RemoveAt(5), "team 2 has 2 spawn points, fewer than 3" },
        { "TeamSetup", f => f.List("Flags").RemoveAt(0), "team 1 has no flag" },
        { "TeamSetup", f => f.List("FlagCapturePoints").RemoveAt(1), "team 2 has no capture point" },
        { "TeamSetup", f => f.Item("FlagCapturePoints", 0)["Position"] = ArenaFixture.Vector(-4, 0, 8), "team 1's capture point is more than 12 units from its flag" },
        { "TeamSetup", f => f.Json["Modes"] = "TDM", "flags or capture points in an arena without capture-the-flag" },
        { "TeamSetup", f => f.Item("SpawnPoints", 0)["Team"] = 0, "neutral spawn points in an arena without free-for-all" },
        { "TeamSetup", f => f.Json["Modes"] = "FFA, CTF", "a free-for-all arena needs at least 3 neutral spawn points" },
        // Symmetry
        { "Symmetry", f => f.Item("SpawnPoints", 4)["Position"] = ArenaFixture.Vector(14, 0, 0), "under a half turn, spawn 'blue_2' has no counterpart of the other team" },
        { "Symmetry", f => f.AddBlock("crate", [-5, 0.5f, -3], [1, 1, 1]), "block 'crate' has no counterpart" },
        { "Symmetry", f => f.Item("JumpPads", 1)["Force"] = ArenaFixture.Vector(-150, 500, 0), "jump pad 'pad_blue' has no counterpart" },
        { "Symmetry", f => f.Item("Collectables", 1)["TypeId"] = 2, "collectable 'health_n' has no counterpart" },
        // Reachability
        { "Reachability", f => f.List("Links").RemoveAt(11), "waypoint 'b_south' has no way back to 'b_base'" },
        { "Reachability", f => f.List("Links").RemoveAt(2), "waypoint 'b_pad' has no way back to 'b_base'" },
        { "Reachability", f => { f.AddWaypoint("island", [0, 0, 9]); }, "waypoint 'island' cannot be reached from 'b_base'" },
        { "Reachability", f => f.Item("Collectables", 0)["Position"] = ArenaFixture.Vector(5, 0, 0), "collectable 'health_n' has no waypoint in sight within 6 units" },
        { "Reachability", f => f.AddBlock("screen", [-16.5f, 1, 0], [0.4f, 2, 3]), "flag of team 1 has no waypoint in sight" },
        { "Reachability", f => { f.List("Links").Clear(); f.List("Waypoints").Clear(); }, "the arena has no waypoints" },
        // LinksTraversable
        { "LinksTraversable", f => f.AddLink("mid_n", "mid_s", "Walk"), "Walk link 'mid_n' -> 'mid_s' runs into block 'cover'" },
        { "LinksTraversable", f => f.AddWaypoint("ledge", [-10, 0, 12]).AddLink("b_north", "ledge", "Walk"), "Walk link 'b_north' -> 'ledge' has no walkable floor at" },
        { "LinksTraversable", f => f.AddLink("b_north", "land_n", "Walk"), "Walk link 'b_north' -> 'land_n' crosses jump pad 'pad_blue'" },
        { "LinksTraversable", f => f.AddLink("b_pad", "b_north", "Walk", oneWay: true), "Walk link 'b_pad' -> 'b_north' starts on jump pad 'pad_blue'" },
        { "LinksTraversable", f => f.AddBlock("box", [-12, 0.4f, -3], [2, 0.8f, 2]).AddWaypoint("on_box", [-12, 0.8f, -3]).AddLink("b_south", "on_box", "Walk"),
            "Walk link 'b_south' -> 'on_box' meets a step of 0.8 units" },
        { "LinksTraversable", f => f.AddBlock("tower", [-12, 1.5f, -3], [2, 3, 2]).AddWaypoint("top", [-12, 3, -3]).AddLink("b_south", "top", "Jump"),
            "Jump link 'b_south' -> 'top' climbs 3 units, higher than a jump reaches" },
        { "LinksTraversable", f => f.AddLink("b_base", "r_base", "Jump"), "Jump link 'b_base' -> 'r_base' spans 30 units, farther than a jump carries" },
        { "LinksTraversable", f => f.AddBlock("lintel", [-7.5f, 1.6f, -6], [1, 1, 4]).AddWaypoint("hop", [-5, 0, -6]).AddLink("b_south", "hop", "Jump"),
            "Jump link 'b_south' -> 'hop' hits block 'lintel' in the air" },
        { "LinksTraversable", f => f.AddLink("b_base", "b_south", "Drop"), "Drop link 'b_base' -> 'b_south' does not go down" },
        { "LinksTraversable", f => f.Item("Links", 2)["To"] = "mid_s", "JumpPad link 'b_pad' -> 'mid_s' ends" },
        { "LinksTraversable", f => f.AddLink("b_base", "mid_s", "JumpPad"), "JumpPad link 'b_base' -> 'mid_s' does not start on a jump pad" },
        { "LinksTraversable", f => f.AddLink("b_base", "mid_n", "Hook", anchor: [0, 5, 6]), "Hook link 'b_base' -> 'mid_n' has an anchor that is not on a surface" },
        { "LinksTraversable", f => f.AddLink("b_north", "r_north", "Hook", anchor: [1, 1, 0]), "has its hook stopped by block 'cover' before the anchor" },
        { "LinksTraversable", f => { f.Json["Bounds"]!["Max"] = ArenaFixture.Vector(60, 20, 12); f.AddBlock("mast", [45, 5, 0], [1, 10, 1]).AddLink("b_base", "r_north", "Hook", anchor: [44.5f, 5, 0]); },
            "Hook link 'b_base' -> 'r_north' aims 59.6 units, beyond the hook's range (48)" },
        { "LinksTraversable", f => f.AddLink("b_base", "r_base", "Hook", anchor: [-1, 1, 0]), "Hook link 'b_base' -> 'r_base' ends 16.3 units from where the hook lets go" },
        // JumpPadLandings
        { "JumpPadLandings", f => f.Item("JumpPads", 0)["Force"] = ArenaFixture.Vector(0, 2000, 0), "pad 'pad_blue' throws the player out of the arena's bounds" },
        { "JumpPadLandings", f => f.Item("JumpPads", 0)["Force"] = ArenaFixture.Vector(2000, 300, 0), "pad 'pad_blue' throws the player into nothing" },
        { "JumpPadLandings", f => f.AddBlock("wall", [-5, 3, 6], [1, 6, 4]), "pad 'pad_blue' throws the player against block 'wall'" },
        { "JumpPadLandings", f => f.AddBlock("awning", [-6, 4.5f, 6], [2, 0.5f, 3]), "pad 'pad_blue' throws the player's head into block 'awning'" },
        { "JumpPadLandings", f => f.Json["KillZones"] = new JsonArray(new JsonObject { ["Name"] = "acid", ["Center"] = ArenaFixture.Vector(-5, 0, 6), ["Size"] = ArenaFixture.Vector(2, 2, 2) }),
            "pad 'pad_blue' lands in kill zone 'acid'" },
        // KillZones
        { "KillZones", f => f.Item("KillZones", 0)["Center"] = ArenaFixture.Vector(0, -1.5f, 0), "kill zone 'below' reaches up to 0.5, not below the lowest floor marker (0) by 1" },
        { "KillZones", f => f.List("KillZones").Clear(), "spots fall out of the bounds with no kill zone, e.g. at (-21, -15, -11)" },
        { "KillZones", f => f.Item("KillZones", 0)["Size"] = ArenaFixture.Vector(40, 4, 20), "spots fall out of the bounds with no kill zone" },
        // Containment
        { "Containment", f => f.AddBlock("beam", [0, 19, 0], [2, 4, 2]), "block 'beam' reaches out of the bounds" },
        { "Containment", f => f.Json["LevelCenter"] = ArenaFixture.Vector(0, 30, 0), "level centre at (0, 30, 0) is out of the bounds" },
        // CoplanarFaces
        { "CoplanarFaces", f => f.AddBlock("patch", [5, -0.25f, 5], [4, 0.5f, 4]), "block 'floor' and block 'patch' share 16 square units of a face plane" },
        { "CoplanarFaces", f => f.AddBlock("twin", [0.5f, 1, 0.5f], [2, 2, 2]), "block 'cover' and block 'twin' share" },
        { "CoplanarFaces", f => f.AddBlock("pipe", [0, 1, 0], [2, 2, 2], "Cylinder"), "block 'cover' and block 'pipe' share" },
    };

    /// <summary>
    /// The edits are stored as delegates and run here, each on a fixture of its own, so no case
    /// sees the changes of another. Only the named check is run, because an edit often upsets
    /// others too: a block added on one side to block a link also lacks its counterpart for the
    /// symmetry check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Check_FindsTheFaultItGuardsAgainst(string check, Action<ArenaFixture> breakIt, string expected)
    {
        var fixture = new ArenaFixture();
        // The edit has to come before Load, as it works on the JSON from which the arena is then
        // read.
        breakIt(fixture);
        var arena = fixture.Load();

        // Single throws when no check or more than one has the name, so a renamed check fails its
        // cases instead of being passed over. ToArray collects the problems once, for both the
        // search and the failure message.
        var problems = ArenaDesignChecks.All.Single(c => c.Name == check).Run(arena, CharacterLimits.Default).ToArray();

        // One match is enough, and further problems are allowed, since a single edit can give a
        // check several things to report. The comparison is exact in case and characters, but the
        // expected text may be just a part of the problem. On failure the message lists what was
        // reported instead.
        Assert.True(problems.Any(problem => problem.Contains(expected, StringComparison.Ordinal)),
            $"expected \"{expected}\" among:{Environment.NewLine}{string.Join(Environment.NewLine, problems)}");
    }

    /// <summary>
    /// The counterpart to the 'patch', 'twin' and 'pipe' cases: faces that merely touch look in
    /// opposite directions and are hidden by each other, so ordinary stacking must not be reported.
    /// Only faces that overlap in one plane and look the same way count.
    /// </summary>
    [Fact]
    public void CoplanarFaces_AllowsBlocksStackedFaceToFace()
    {
        var fixture = new ArenaFixture();
        // 'stacked' fills heights 2 to 3 and so rests on top of 'cover'. 'beside' fills x from 1
        // to 3 and meets its side; their tops are both at height 2 but share only an edge, which
        // has no area.
        fixture.AddBlock("stacked", [0, 2.5f, 0], [2, 1, 2]).AddBlock("beside", [2, 1, 0], [2, 2, 2]);

        // The check is called directly, because the two extra blocks have no mirrored partners and
        // a full run would report that as well.
        Assert.Empty(ArenaDesignChecks.CoplanarFaces(fixture.Load()));
    }
}
