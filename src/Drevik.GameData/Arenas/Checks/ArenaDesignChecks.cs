using System.Globalization;
using System.Numerics;
using Drevik.Data.Arenas.Geometry;

namespace Drevik.Data.Arenas.Checks;

/// <summary>Level-design faults a file can be free of and still be a bad arena: spawns in walls, waypoints
/// bots cannot reach, pads that throw players into the void, unfair bases, flickering faces.</summary>
public static partial class ArenaDesignChecks
{
    public static IReadOnlyList<DesignCheck> All { get; } =
    [
        new(nameof(Footing), Footing),
        new(nameof(SpawnViews), SpawnViews),
        new(nameof(TeamSetup), (arena, _) => TeamSetup(arena)),
        new(nameof(Symmetry), (arena, _) => Symmetry(arena)),
        new(nameof(Reachability), (arena, _) => Reachability(arena)),
        new(nameof(LinksTraversable), LinksTraversable),
        new(nameof(JumpPadLandings), JumpPadLandings),
        new(nameof(KillZones), (arena, _) => KillZones(arena)),
        new(nameof(Containment), (arena, _) => Containment(arena)),
        new(nameof(CoplanarFaces), (arena, _) => CoplanarFaces(arena)),
    ];

    /// <summary>Every problem of every check, each line prefixed with the check's name.</summary>
    public static IReadOnlyList<string> Run(Arena arena, MovementLimits limits) =>
        All.SelectMany(check => check.Run(arena, limits).Select(problem => $"{check.Name}: {problem}")).ToArray();

    private static Vector3 Up(float height) => new(0f, height, 0f);

    private static string Format(Vector3 point) =>
        string.Create(CultureInfo.InvariantCulture, $"({point.X:0.##}, {point.Y:0.##}, {point.Z:0.##})");

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float HorizontalDistance(Vector3 a, Vector3 b) => Flat(a - b).Length();

    private static string Describe(ArenaGeometry geometry, int block) =>
        geometry.Blocks[block].Id is { } id ? $"block '{id}'" : $"block {block}";
}
