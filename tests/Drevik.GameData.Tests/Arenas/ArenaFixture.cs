/*
 * Supplies arena tests with a valid arena as an editable JSON tree. Each instance parses the
 * constant Text into its own Json, the helper methods look up or append entries in that tree, and
 * Parse or Load then writes it out and passes it to ArenaLoader. Edits therefore count only if
 * made before that call, and a later call sees all edits made so far. The Add methods return the
 * fixture so that edits can be chained.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Drevik.Data.Arenas;

namespace Drevik.Data.Tests.Arenas;

/// <summary>A small arena that passes every layout check: a 40 × 20 floor with a cover block in the middle,
/// two bases turned half round the centre, a pad per side and a ring of waypoints. Tests break one thing
/// at a time through <see cref="Json"/>.</summary>
public sealed class ArenaFixture
{
    /// <summary>
    /// Handed to the loader as the source name; Parse reads no file of that name.
    /// </summary>
    public const string Source = "Fixture.json";

    /// <summary>
    /// Parsed anew for each instance, so edits in one test cannot leak into another. Both options
    /// are needed because Text contains comments and trailing commas, which the parser rejects by
    /// default.
    /// </summary>
    public JsonObject Json { get; } = JsonNode.Parse(Text, documentOptions: new JsonDocumentOptions
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    })!.AsObject();

    /// <summary>
    /// The tree no longer holds the comments or trailing commas, so the loader gets plain JSON
    /// here. A test of those has to pass Text itself.
    /// </summary>
    public ArenaLoadResult Parse() => ArenaLoader.Parse(Json.ToJsonString(), "Fixture", Source);

    public Arena Load()
    {
        var result = Parse();
        // Fails with the loader's own errors, so a bad edit is not mistaken for a fault in what is
        // being tested.
        Assert.True(result.Succeeded, string.Join(Environment.NewLine, result.Errors));
        return result.Arena!;
    }

    /// <summary>
    /// Returns the live array, not a copy: adding, removing or clearing changes Json. A name that
    /// is not in the tree ends in a null reference exception.
    /// </summary>
    public JsonArray List(string name) => Json[name]!.AsArray();

    /// <summary>
    /// Tests rely on the order of entries in Text, so new ones belong at the end of a list. Spawn
    /// points 0..2 are blue and 3..5 red; collectable 0 is 'health_n' and jump pad 0 is 'pad_blue'.
    /// </summary>
    public JsonObject Item(string list, int index) => List(list)[index]!.AsObject();

    /// <summary>
    /// Single throws if the id is missing or occurs twice, which keeps an edit from silently
    /// hitting nothing.
    /// </summary>
    public JsonObject Waypoint(string id) =>
        List("Waypoints").Select(node => node!.AsObject()).Single(waypoint => (string)waypoint["Id"]! == id);

    /// <summary>
    /// Center is the middle of the block and Size its full extent: a box at y 0.4 with height 0.8
    /// stands on the floor and tops out at 0.8. The material must be one that Text defines, as
    /// 'stone' is.
    /// </summary>
    public ArenaFixture AddBlock(string id, float[] center, float[] size, string shape = "Box")
    {
        List("Blocks").Add(new JsonObject
        {
            ["Id"] = id, ["Shape"] = shape, ["Center"] = Vector(center), ["Size"] = Vector(size), ["Material"] = "stone",
        });
        return this;
    }

    public ArenaFixture AddWaypoint(string id, float[] position)
    {
        // Adds the point alone. Until AddLink joins it to others, it cannot be reached.
        List("Waypoints").Add(new JsonObject { ["Id"] = id, ["Position"] = Vector(position) });
        return this;
    }

    /// <summary>
    /// The ids and the kind are written as given, without a check here.
    /// </summary>
    public ArenaFixture AddLink(string from, string to, string kind, float[]? anchor = null, bool oneWay = false)
    {
        var link = new JsonObject { ["From"] = from, ["To"] = to, ["Kind"] = kind };
        // Anchor and OneWay are left out unless asked for, so a plain link has the same shape as
        // those in Text.
        if (anchor is not null)
        {
            link["Anchor"] = Vector(anchor);
        }
        if (oneWay)
        {
            link["OneWay"] = true;
        }
        List("Links").Add(link);
        return this;
    }

    /// <summary>
    /// Builds a new array on each call, which matters because a JsonNode can have only one parent;
    /// putting the same array in two places would throw.
    /// </summary>
    public static JsonArray Vector(params float[] values) => new(values.Select(v => (JsonNode)v).ToArray());

    /// <summary>The fixture as written, comments and trailing commas included.</summary>
    public const string Text = """
    {
      // Comments and trailing commas are welcome in arena files.
      "Format": 1,
      "Name": "Fixture",
      "Modes": "CTF, TDM",
      "Bounds": { "Min": [-22, -15, -12], "Max": [22, 20, 12] },
      "LevelCenter": [0, 0, 0],
      "Lighting": {
        "SunDirection": [-0.3, -1, -0.2], "SunColor": "#fff4e0", "Ambient": "#303844",
        "SkyTop": "#4a78b0", "SkyHorizon": "#c8d8e8", "Fog": "#b0c0d0", "FogDistance": 120,
      },
      "Materials": { "stone": { "Color": "#8a8a8a" }, "glow": { "Color": "#ffcc66", "Emissive": true } },
      "Blocks": [
        { "Id": "floor", "Center": [0, -0.5, 0], "Size": [40, 1, 20], "Material": "stone" },
        { "Id": "cover", "Center": [0, 1, 0], "Size": [2, 2, 2], "Material": "glow" },
      ],
      "SpawnPoints": [
        { "Name": "blue_1", "Team": 1, "Position": [-15, 0, -4], "Yaw": 90, "Radius": 1, "AngleSpread": 30 },
        { "Name": "blue_2", "Team": 1, "Position": [-15, 0, 0], "Yaw": 90, "Radius": 1, "AngleSpread": 30 },
        { "Name": "blue_3", "Team": 1, "Position": [-15, 0, 4], "Yaw": 90, "Radius": 1, "AngleSpread": 30 },
        { "Name": "red_1", "Team": 2, "Position": [15, 0, 4], "Yaw": 270, "Radius": 1, "AngleSpread": 30 },
        { "Name": "red_2", "Team": 2, "Position": [15, 0, 0], "Yaw": 270, "Radius": 1, "AngleSpread": 30 },
        { "Name": "red_3", "Team": 2, "Position": [15, 0, -4], "Yaw": 270, "Radius": 1, "AngleSpread": 30 },
      ],
      "Flags": [ { "Team": 1, "Position": [-18, 0, 0] }, { "Team": 2, "Position": [18, 0, 0] } ],
      "FlagCapturePoints": [
        { "Name": "blue_capture", "Team": 1, "Position": [-15, 0, 7], "Radius": 1.5, "Height": 3 },
        { "Name": "red_capture", "Team": 2, "Position": [15, 0, -7], "Radius": 1.5, "Height": 3 },
      ],
      "Collectables": [
        { "Name": "health_n", "Kind": "Health", "TypeId": 1, "Position": [0, 0, 6] },
        { "Name": "health_s", "Kind": "Health", "TypeId": 1, "Position": [0, 0, -6] },
      ],
      "JumpPads": [
        { "Name": "pad_blue", "Position": [-8, 0, 6], "Radius": 1, "Force": [150, 400, 0] },
        { "Name": "pad_red", "Position": [8, 0, -6], "Radius": 1, "Force": [-150, 400, 0] },
      ],
      "KillZones": [ { "Name": "below", "Center": [0, -12, 0], "Size": [44, 4, 24] } ],
      "Waypoints": [
        { "Id": "b_base", "Position": [-15, 0, 0] },
        { "Id": "b_north", "Position": [-10, 0, 6] },
        { "Id": "b_pad", "Position": [-8, 0, 6] },
        { "Id": "land_n", "Position": [-3, 0, 6] },
        { "Id": "mid_n", "Position": [0, 0, 6] },
        { "Id": "r_north", "Position": [10, 0, 6] },
        { "Id": "r_base", "Position": [15, 0, 0] },
        { "Id": "r_south", "Position": [10, 0, -6] },
        { "Id": "r_pad", "Position": [8, 0, -6] },
        { "Id": "land_s", "Position": [3, 0, -6] },
        { "Id": "mid_s", "Position": [0, 0, -6] },
        { "Id": "b_south", "Position": [-10, 0, -6] },
      ],
      "Links": [
        { "From": "b_base", "To": "b_north", "Kind": "Walk" },
        { "From": "b_north", "To": "b_pad", "Kind": "Walk", "OneWay": true },
        { "From": "b_pad", "To": "land_n", "Kind": "JumpPad" },
        { "From": "land_n", "To": "mid_n", "Kind": "Walk" },
        { "From": "mid_n", "To": "r_north", "Kind": "Walk" },
        { "From": "r_north", "To": "r_base", "Kind": "Walk" },
        { "From": "r_base", "To": "r_south", "Kind": "Walk" },
        { "From": "r_south", "To": "r_pad", "Kind": "Walk", "OneWay": true },
        { "From": "r_pad", "To": "land_s", "Kind": "JumpPad" },
        { "From": "land_s", "To": "mid_s", "Kind": "Walk" },
        { "From": "mid_s", "To": "b_south", "Kind": "Walk" },
        { "From": "b_south", "To": "b_base", "Kind": "Walk" },
      ],
    }
    """;
}
