/*
 * Checks that ArenaLoader turns arena JSON into an Arena, and bad input into error texts instead
 * of exceptions. Most cases start from the valid document in ArenaFixture: BrokenFiles pairs an
 * edit with a piece of the message it must cause, and the theory after it applies that edit to a
 * fresh fixture and parses the result. The expected texts quote list indexes, names and a line
 * number taken from the fixture, so a change to the fixture means rechecking them here. The last
 * two tests go through the file system instead of passing text.
 */
using Drevik.Data.Rows;
using System.Numerics;
using System.Text.Json.Nodes;
using Drevik.Data.Arenas;

namespace Drevik.Data.Tests.Arenas;

public sealed class ArenaLoaderTests
{
    [Fact]
    public void Parse_ReadsEveryPartOfAnArena()
    {
        var result = ArenaLoader.Parse(ArenaFixture.Text, "Fixture", ArenaFixture.Source);

        // The joined errors are the failure message, so a broken fixture shows its reasons here
        // rather than as a null Arena on the next line.
        Assert.True(result.Succeeded, string.Join(Environment.NewLine, result.Errors));
        var arena = result.Arena!;
        Assert.Equal("Fixture", arena.SceneId);
        // Modes is a set of flags, and the equality demands exactly these two: a third mode would
        // fail as well.
        Assert.Equal(MatchRuleRow.GameMode.CTF | MatchRuleRow.GameMode.TDM, arena.Modes);
        Assert.Equal(new Vector3(-22, -15, -12), arena.Bounds.Min);
        Assert.Equal(new ArenaColor(0xff, 0xcc, 0x66), arena.Materials["glow"].Color);
        Assert.True(arena.Materials["glow"].Emissive);
        Assert.Equal(BlockShape.Box, arena.Blocks[1].Shape);
        Assert.Equal(6, arena.SpawnPoints.Count);
        Assert.Equal(270f, arena.SpawnPoints[3].Yaw);
        Assert.Equal(2, arena.Flags[1].Team);
        Assert.Equal(1.5f, arena.FlagCapturePoints[0].Radius);
        Assert.Equal(CollectableKind.Health, arena.Collectables[0].Kind);
        Assert.Equal(new Vector3(150, 400, 0), arena.JumpPads[0].Force);
        // The `with` clears X and Z, so this compares only the height of the zone's top, -10.
        Assert.Equal(new Vector3(0, -10, 0), arena.KillZones[0].Max with { X = 0, Z = 0 });
        Assert.Equal(LinkKind.JumpPad, arena.Links[2].Kind);
        Assert.True(arena.Links[0].IsTwoWay);
        Assert.False(arena.Links[1].IsTwoWay);
        Assert.Equal(12, arena.Navigation.Waypoints.Count);
    }

    /// <summary>
    /// Each row holds a fault name, an edit to the fixture's JSON tree and a fragment the error
    /// must contain. Fragments may stop early, as "(line " does, to leave out parts that would tie
    /// the row to the layout of the text. Indexes depend on the fixture's size: AddLink appends, so
    /// "Links[12]" holds while the fixture has twelve links, and adding a null block gives
    /// "Blocks[2]" while it has two blocks.
    /// </summary>
    public static TheoryData<string, Action<ArenaFixture>, string> BrokenFiles => new()
    {
        { "unknown field", f => f.Item("Blocks", 0)["Sizee"] = ArenaFixture.Vector(1, 1, 1),
            "Blocks[0].Sizee: unknown field 'Sizee' (line " },
        { "text in a vector", f => f.Item("Blocks", 0)["Center"] = new JsonArray(0, "x", 0),
            "Blocks[0].Center: expected [x, y, z] of finite numbers" },
        { "short vector", f => f.Item("Blocks", 0)["Center"] = ArenaFixture.Vector(0, 1), "found 2 numbers" },
        { "long vector", f => f.Item("Blocks", 0)["Center"] = ArenaFixture.Vector(0, 1, 2, 3), "more than three" },
        { "number beyond float", f => f.Item("SpawnPoints", 0)["Radius"] = JsonNode.Parse("1e99"),
            "SpawnPoints[0].Radius: expected a finite number" },
        { "text for a number", f => f.Item("SpawnPoints", 0)["Yaw"] = "north", "SpawnPoints[0].Yaw: expected a finite number" },
        { "unknown shape", f => f.Item("Blocks", 1)["Shape"] = "Sphere", "Blocks[1].Shape: expected one of Box, Wedge, Cylinder" },
        { "shape as a number", f => f.Item("Blocks", 1)["Shape"] = 2, "Blocks[1].Shape: expected one of" },
        { "unknown mode", f => f.Json["Modes"] = "CTF, Race", "Modes: expected one of FFA, CTF, TDM" },
        { "no mode", f => f.Json["Modes"] = "", "Modes: expected one of FFA, CTF, TDM" },
        { "missing field", f => f.Item("Blocks", 0).Remove("Material"), "Blocks[0]: missing field 'Material'" },
        { "missing corner", f => f.Json["Bounds"]!.AsObject().Remove("Max"), "Bounds: missing field 'Max'" },
        { "null text", f => f.Item("Blocks", 0)["Material"] = null, "Blocks[0].Material: must not be null" },
        { "null entry", f => f.List("Blocks").Add(null), "Blocks[2]: empty entry" },
        { "bad colour", f => f.Json["Lighting"]!["Fog"] = "grey", "Lighting.Fog: expected a colour \"#RRGGBB\"" },
        { "newer format", f => f.Json["Format"] = 2, "Format: version 2 is not supported (expected 1)" },
        { "inverted bounds", f => f.Json["Bounds"]!["Min"] = ArenaFixture.Vector(30, -15, -12), "Bounds: Min must be below Max" },
        { "zero sun", f => f.Json["Lighting"]!["SunDirection"] = ArenaFixture.Vector(0, 0, 0), "SunDirection: must not be zero" },
        { "unknown material", f => f.Item("Blocks", 1)["Material"] = "gold", "Blocks[1] 'cover'.Material: unknown material 'gold'" },
        { "flat block", f => f.Item("Blocks", 1)["Size"] = ArenaFixture.Vector(2, 0, 2), "Blocks[1] 'cover'.Size: every side must be above 0" },
        { "oval cylinder", f => { f.Item("Blocks", 1)["Shape"] = "Cylinder"; f.Item("Blocks", 1)["Size"] = ArenaFixture.Vector(2, 2, 3); },
            "Blocks[1] 'cover'.Size: a cylinder needs equal X and Z" },
        { "repeated block id", f => f.Item("Blocks", 1)["Id"] = "floor", "Blocks[1] 'floor': block id repeats" },
        { "tiny spawn radius", f => f.Item("SpawnPoints", 0)["Radius"] = 0.05, "SpawnPoints[0] 'blue_1'.Radius: must be at least 0.1" },
        { "spread above a turn", f => f.Item("SpawnPoints", 0)["AngleSpread"] = 400, "'blue_1'.AngleSpread: must lie between 0 and 360" },
        { "negative spread", f => f.Item("SpawnPoints", 0)["AngleSpread"] = -1, "'blue_1'.AngleSpread: must lie between 0 and 360" },
        { "unknown team", f => f.Item("SpawnPoints", 0)["Team"] = 3, "'blue_1'.Team: must be 0 (neutral), 1 (blue) or 2 (red)" },
        { "neutral flag", f => f.Item("Flags", 0)["Team"] = 0, "Flags[0] 'team 0'.Team: must be 1 (blue) or 2 (red)" },
        { "two blue flags", f => f.Item("Flags", 1)["Team"] = 1, "Flags[1] 'team 1': team 1 has more than one flag" },
        { "flat capture point", f => f.Item("FlagCapturePoints", 0)["Height"] = 0, "'blue_capture': Radius and Height must be above 0" },
        { "repeated spawn name", f => f.Item("SpawnPoints", 1)["Name"] = "blue_1", "SpawnPoints[1] 'blue_1': name 'blue_1' repeats" },
        { "no collectable type", f => f.Item("Collectables", 0)["TypeId"] = 0, "'health_n'.TypeId: must name a collectable type" },
        { "pad pushing down", f => f.Item("JumpPads", 0)["Force"] = ArenaFixture.Vector(0, -100, 0), "'pad_blue'.Force: must push upward" },
        { "repeated waypoint", f => f.Item("Waypoints", 1)["Id"] = "b_base", "Waypoints[1] 'b_base': name 'b_base' repeats" },
        { "dangling link end", f => f.Item("Links", 0)["To"] = "nowhere", "Links[0] 'b_base -> nowhere'.To: unknown waypoint 'nowhere'" },
        { "dangling link start", f => f.Item("Links", 3)["From"] = "void", "Links[3] 'void -> mid_n'.From: unknown waypoint 'void'" },
        { "link to itself", f => f.Item("Links", 0)["To"] = "b_base", "Links[0] 'b_base -> b_base': links a waypoint to itself" },
        { "hook without anchor", f => f.AddLink("b_base", "mid_n", "Hook"), "Links[12] 'b_base -> mid_n'.Anchor: a hook link needs" },
        { "walk with anchor", f => f.AddLink("b_base", "mid_n", "Walk", anchor: [0, 0, 0]), "Links[12] 'b_base -> mid_n'.Anchor: only hook links" },
        { "link given both ways", f => f.AddLink("b_north", "b_base", "Walk"), "Links[12] 'b_north -> b_base': repeats another link" },
    };

    /// <summary>
    /// Faults must be reported by place: the source name comes first, then the path of the element,
    /// with its own name or ID in quotes where the message gives one, such as "Blocks[1]
    /// 'cover'.Size".
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Parse_NamesFileAndElementOfTheFault(string fault, Action<ArenaFixture> breakIt, string expected)
    {
        // The edit changes the JSON tree in place, so each case needs its own fixture; a shared
        // one would carry faults from one row into the next.
        var fixture = new ArenaFixture();
        breakIt(fixture);

        var result = fixture.Parse();

        // The fault name serves as the failure message and tells which row was wrongly accepted.
        Assert.False(result.Succeeded, fault);
        // A failed parse hands out no half-built arena, so callers can't use one by mistake.
        Assert.Null(result.Arena);
        // One error must have both the source prefix and the fragment. Further errors are allowed,
        // because a single edit may break more than one rule.
        Assert.Contains(result.Errors, error => error.StartsWith(ArenaFixture.Source + ": ", StringComparison.Ordinal)
                                                && error.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers text that never gets as far as an arena's fields: empty, not JSON, a root of the
    /// wrong type, a JSON null and an object cut off before its closing brace. For "not json" just
    /// the prefix is compared, which leaves the rest of the message free to change.
    /// </summary>
    [Theory]
    [InlineData("", "Fixture.json: file: the file is empty")]
    [InlineData("not json", "Fixture.json: file: ")]
    [InlineData("[]", "Fixture.json: file: expected an object")]
    [InlineData("null", "Fixture.json: the file holds no arena")]
    [InlineData("{ \"Format\": 1, \"Name\": \"x\"", "ends before every { and [ is closed")]
    public void Parse_RejectsWhatIsNoArenaAtAll(string text, string expected)
    {
        var result = ArenaLoader.Parse(text, "Fixture", ArenaFixture.Source);

        Assert.Contains(result.Errors, error => error.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Parse_RejectsAFieldGivenTwice()
    {
        var text = ArenaFixture.Text.Replace("\"Name\": \"Fixture\",", "\"Name\": \"Fixture\", \"Name\": \"Again\",");

        var result = ArenaLoader.Parse(text, "Fixture", ArenaFixture.Source);

        Assert.Equal("Fixture.json: Name: field given twice (line 4)", Assert.Single(result.Errors));
    }

    /// <summary>
    /// The three faults sit in separate lists, and each value has the right JSON type but breaks a
    /// rule: a radius under 0.1, an unknown waypoint and an unknown material.
    /// </summary>
    [Fact]
    public void Parse_ReportsEveryFaultOfTheFileAtOnce()
    {
        var fixture = new ArenaFixture();
        fixture.Item("SpawnPoints", 0)["Radius"] = 0;
        fixture.Item("Links", 0)["To"] = "nowhere";
        fixture.Item("Blocks", 1)["Material"] = "gold";

        var result = fixture.Parse();

        // The exact count shows two things: checking goes on after the first fault, and none of
        // the three sets off a follow-on error.
        Assert.Equal(3, result.Errors.Count);
    }

    [Fact]
    public void Load_ReportsAMissingFileWithoutThrowing()
    {
        // A new GUID as the file name gives a path that doesn't exist, without having to delete
        // anything first.
        var result = ArenaLoader.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".json"));

        Assert.False(result.Succeeded);
        Assert.Contains("cannot read the file", Assert.Single(result.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void LoadDirectory_ReadsEachFileUnderItsSceneId()
    {
        // A uniquely named folder keeps parallel or repeated runs from seeing each other's files.
        var directory = Directory.CreateTempSubdirectory("arenas");
        try
        {
            // Arena_B is written before Arena_A, yet the results are expected in name order, so
            // the indexes below don't follow the order of writing.
            File.WriteAllText(Path.Combine(directory.FullName, "Arena_B.json"), ArenaFixture.Text);
            // An empty object is valid JSON that lacks the arena's fields. It must give a failed
            // result in its own place and not stop the load of Arena_B.
            File.WriteAllText(Path.Combine(directory.FullName, "Arena_A.json"), "{}");
            File.WriteAllText(Path.Combine(directory.FullName, "notes.txt"), "not an arena");

            var results = ArenaLoader.LoadDirectory(directory.FullName);

            // Two results for three files: notes.txt is passed over and doesn't count as a broken
            // arena.
            Assert.Equal(2, results.Count);
            Assert.StartsWith("Arena_A.json: ", results[0].Errors[0], StringComparison.Ordinal);
            // The text's own Name is "Fixture", so "Arena_B" can only come from the file name
            // without its extension.
            Assert.Equal("Arena_B", results[1].Arena!.SceneId);
        }
        finally
        {
            directory.Delete(recursive: true);
        }
    }
}
