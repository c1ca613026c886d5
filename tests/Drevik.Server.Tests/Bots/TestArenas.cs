using Drevik.Data.Arenas;

namespace Drevik.Server.Tests.Bots;

/// <summary>Small arenas that show one thing each.</summary>
public static class TestArenas
{
    /// <summary>
    /// A 40 × 40 floor (top at y = 0) with a void and a kill zone around it, and a lone 4 × 4 pillar top
    /// across the void at x = 30 that no link reaches.
    /// </summary>
    public static Arena Island { get; } = Parse("Island", """
          "Blocks": [
            { "Id": "floor", "Center": [0, -0.5, 0], "Size": [40, 1, 40], "Material": "stone" },
            { "Id": "pillar", "Center": [30, -0.5, 0], "Size": [4, 1, 4], "Material": "stone" },
          ],
          "SpawnPoints": [
            { "Name": "blue", "Team": 1, "Position": [-10, 0, 0], "Yaw": 90, "Radius": 1, "AngleSpread": 0 },
            { "Name": "red", "Team": 2, "Position": [10, 0, 0], "Yaw": 270, "Radius": 1, "AngleSpread": 0 },
          ],
          "KillZones": [ { "Name": "below", "Center": [0, -15, 0], "Size": [80, 6, 80] } ],
          "Waypoints": [
            { "Id": "west", "Position": [-15, 0, 0] }, { "Id": "east", "Position": [15, 0, 0] },
            { "Id": "north", "Position": [0, 0, 15] }, { "Id": "south", "Position": [0, 0, -15] },
          ],
          "Links": [
            { "From": "west", "To": "north", "Kind": "Walk" }, { "From": "north", "To": "east", "Kind": "Walk" },
            { "From": "east", "To": "south", "Kind": "Walk" }, { "From": "south", "To": "west", "Kind": "Walk" },
          ],
        """);

    /// <summary>
    /// A 40 × 40 floor with a 6-wide, 4-high wall across its middle (x = 0), waypoints on both sides, and a
    /// 4-high platform in the north-east that only a hook link from the floor below reaches.
    /// </summary>
    public static Arena Yard { get; } = Parse("Yard", """
          "Blocks": [
            { "Id": "floor", "Center": [0, -0.5, 0], "Size": [40, 1, 40], "Material": "stone" },
            { "Id": "wall", "Center": [0, 2, 0], "Size": [0.6, 4, 6], "Material": "stone" },
            { "Id": "platform", "Center": [14, 2, 14], "Size": [6, 4, 6], "Material": "stone" },
          ],
          "SpawnPoints": [
            { "Name": "blue", "Team": 1, "Position": [-15, 0, 0], "Yaw": 90, "Radius": 1, "AngleSpread": 0 },
            { "Name": "red", "Team": 2, "Position": [15, 0, 0], "Yaw": 270, "Radius": 1, "AngleSpread": 0 },
          ],
          "KillZones": [ { "Name": "below", "Center": [0, -15, 0], "Size": [80, 6, 80] } ],
          "Waypoints": [
            { "Id": "west", "Position": [-8, 0, 0] }, { "Id": "north_west", "Position": [-5, 0, 6] },
            { "Id": "north", "Position": [0, 0, 8] }, { "Id": "behind", "Position": [2, 0, 0] },
            { "Id": "south", "Position": [0, 0, -8] }, { "Id": "low", "Position": [8, 0, 14] },
            { "Id": "high", "Position": [14, 4, 14] },
          ],
          "Links": [
            { "From": "west", "To": "north_west", "Kind": "Walk" }, { "From": "north_west", "To": "north", "Kind": "Walk" },
            { "From": "north", "To": "behind", "Kind": "Walk" }, { "From": "behind", "To": "south", "Kind": "Walk" },
            { "From": "south", "To": "west", "Kind": "Walk" }, { "From": "north", "To": "low", "Kind": "Walk" },
            { "From": "low", "To": "high", "Kind": "Hook", "Anchor": [11, 4, 14] },
            { "From": "high", "To": "low", "Kind": "Drop" },
          ],
        """);

    /// <summary>
    /// A 40 × 40 floor (top at y = 0) over a void, with a 0.6-thick, 4-high wall across x = 0 from z = -3 to 3, a
    /// launch pad at (-10, 0, 10) that throws up and toward +z, and a 4-high platform around (14, 2, 14).
    /// </summary>
    public static Arena PadYard { get; } = Parse("PadYard", """
          "Blocks": [
            { "Id": "floor", "Center": [0, -0.5, 0], "Size": [40, 1, 40], "Material": "stone" },
            { "Id": "wall", "Center": [0, 2, 0], "Size": [0.6, 4, 6], "Material": "stone" },
            { "Id": "platform", "Center": [14, 2, 14], "Size": [6, 4, 6], "Material": "stone" },
          ],
          "SpawnPoints": [
            { "Name": "blue", "Team": 1, "Position": [-15, 0, 0], "Yaw": 90, "Radius": 1, "AngleSpread": 0 },
            { "Name": "red", "Team": 2, "Position": [15, 0, 0], "Yaw": 270, "Radius": 1, "AngleSpread": 0 },
          ],
          "JumpPads": [ { "Name": "pad", "Position": [-10, 0, 10], "Radius": 1.2, "Force": [0, 932.475, 403.133] } ],
          "KillZones": [ { "Name": "below", "Center": [0, -15, 0], "Size": [80, 6, 80] } ],
        """);

    /// <summary>A 40 × 40 floor (top at y = 0) whose eastern quarter (x over 10) is a kill zone lying on it.</summary>
    public static Arena Scorched { get; } = Parse("Scorched", """
          "Blocks": [ { "Id": "floor", "Center": [0, -0.5, 0], "Size": [40, 1, 40], "Material": "stone" } ],
          "SpawnPoints": [
            { "Name": "blue", "Team": 1, "Position": [-10, 0, 0], "Yaw": 90, "Radius": 1, "AngleSpread": 0 },
            { "Name": "red", "Team": 2, "Position": [5, 0, 0], "Yaw": 270, "Radius": 1, "AngleSpread": 0 },
          ],
          "KillZones": [ { "Name": "embers", "Center": [15, 0, 0], "Size": [10, 1, 40] } ],
          "Waypoints": [ { "Id": "west", "Position": [-15, 0, 0] }, { "Id": "middle", "Position": [0, 0, 0] } ],
          "Links": [ { "From": "west", "To": "middle", "Kind": "Walk" } ],
        """);

    /// <summary>
    /// A 40 × 40 floor (top at y = 0) over a void with a kill zone, for capture-the-flag: the blue flag at x = -15
    /// with its capture point at x = -12, the red mirrored; two blue spawn points at the north and south corners of
    /// the west side, one red at the east; a small health pack at z = 10 and a scattergun crate at z = -10 in the middle.
    /// </summary>
    public static Arena FlagField { get; } = Parse("FlagField", """
          "Blocks": [ { "Id": "floor", "Center": [0, -0.5, 0], "Size": [40, 1, 40], "Material": "stone" } ],
          "SpawnPoints": [
            { "Name": "blue_north", "Team": 1, "Position": [-18, 0, 15], "Yaw": 90, "Radius": 0.1, "AngleSpread": 0 },
            { "Name": "blue_south", "Team": 1, "Position": [-18, 0, -15], "Yaw": 90, "Radius": 0.1, "AngleSpread": 0 },
            { "Name": "red", "Team": 2, "Position": [18, 0, 0], "Yaw": 270, "Radius": 0.1, "AngleSpread": 0 },
          ],
          "Flags": [ { "Team": 1, "Position": [-15, 0, 0] }, { "Team": 2, "Position": [15, 0, 0] } ],
          "FlagCapturePoints": [
            { "Name": "blue_capture", "Team": 1, "Position": [-12, 0, 0], "Radius": 2, "Height": 3 },
            { "Name": "red_capture", "Team": 2, "Position": [12, 0, 0], "Radius": 2, "Height": 3 },
          ],
          "KillZones": [ { "Name": "below", "Center": [0, -15, 0], "Size": [80, 6, 80] } ],
          "Collectables": [
            { "Name": "health", "Kind": "Health", "TypeId": 1, "Position": [0, 0, 10] },
            { "Name": "scatter", "Kind": "Ammo", "TypeId": 12, "Position": [0, 0, -10] },
          ],
        """);

    /// <summary>An arena of <paramref name="parts"/> (its blocks, spawns, kill zones, waypoints and links) in an
    /// 80 × 40 × 80 box with plain light and one stone material.</summary>
    private static Arena Parse(string name, string parts)
    {
        string json = $$"""
            {
              "Format": 1, "Name": "{{name}}", "Modes": "TDM",
              "Bounds": { "Min": [-40, -20, -40], "Max": [40, 20, 40] },
              "LevelCenter": [0, 0, 0],
              "Lighting": { "SunDirection": [0, -1, 0], "SunColor": "#ffffff", "Ambient": "#303030",
                            "SkyTop": "#4a78b0", "SkyHorizon": "#c8d8e8", "Fog": "#b0c0d0", "FogDistance": 120 },
              "Materials": { "stone": { "Color": "#8a8a8a" } },
            {{parts}}
            }
            """;
        ArenaLoadResult result = ArenaLoader.Parse(json, name, name + ".json");
        return result.Arena ?? throw new InvalidDataException($"The test arena {name} does not load: " + string.Join("; ", result.Errors));
    }
}
