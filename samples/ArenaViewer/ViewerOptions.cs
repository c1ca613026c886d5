/*
 * Turns the command line into an immutable record and finds the arena file it names. Parse reads
 * the arguments once, left to right, and returns null when the usage text should be shown. A
 * malformed number or vector throws a FormatException instead. ResolveArenaPath is a separate step
 * that touches the disk only for scene ids.
 */
using System.Globalization;
using System.Numerics;

namespace ArenaViewer;

/// <summary>Command line of the viewer: which arena, where the camera starts, and whether to quit with a
/// screenshot.</summary>
internal sealed record ViewerOptions
{
    public required string Arena { get; init; }
    public Vector3? Camera { get; init; }
    public Vector3? Look { get; init; }
    public bool Navigation { get; init; }
    public double? Seconds { get; init; }
    public string? Screenshot { get; init; }

    public const string Usage =
        "usage: ArenaViewer <scene id | arena.json> [--camera x,y,z] [--look x,y,z] [--nav] " +
        "[--seconds N] [--screenshot FILE]";

    public static ViewerOptions? Parse(string[] args)
    {
        string? arena = null;
        Vector3? camera = null, look = null;
        var navigation = false;
        double? seconds = null;
        string? screenshot = null;
        for (var i = 0; i < args.Length; i++)
        {
            // A switch that needs a value but comes last fails its guard and falls to the default
            // case, where its leading dashes make Parse return null.
            var hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                // The ++i consumes the value, so the loop does not take it for the arena name. If
                // a switch is repeated, the last one wins.
                case "--camera" when hasValue: camera = ParseVector(args[++i]); break;
                case "--look" when hasValue: look = ParseVector(args[++i]); break;
                case "--nav": navigation = true; break;
                case "--seconds" when hasValue: seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot" when hasValue: screenshot = args[++i]; break;
                default:
                    // Rejects unknown switches and a second arena name.
                    if (args[i].StartsWith("--", StringComparison.Ordinal) || arena is not null)
                    {
                        return null;
                    }
                    arena = args[i];
                    break;
            }
        }
        return arena is null ? null : new ViewerOptions
        {
            Arena = arena, Camera = camera, Look = look, Navigation = navigation, Seconds = seconds, Screenshot = screenshot,
        };
    }

    /// <summary>A file path as given, or the arena file of a scene id in the repository's content folder.</summary>
    public string ResolveArenaPath()
    {
        if (Arena.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            return Arena;
        }
        // Climbs from the current directory to the root, and the nearest match wins. Started in
        // /repo/samples/ArenaViewer, it also finds /repo/content/arenas, so the viewer need not be
        // run from the repository's root.
        for (var directory = new DirectoryInfo(Directory.GetCurrentDirectory()); directory is not null; directory = directory.Parent)
        {
            var candidate = Path.Combine(directory.FullName, "content", "arenas", Arena + ".json");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        // Nothing was found: the plain file name is returned, relative to the current directory,
        // and the load that follows has to deal with it.
        return Arena + ".json";
    }

    private static Vector3 ParseVector(string text)
    {
        // The comma separates the parts, so numbers are read with a decimal point whatever the
        // system's culture: "1.5,2,-3" works everywhere. Any count other than three throws.
        var parts = text.Split(',').Select(part => float.Parse(part, CultureInfo.InvariantCulture)).ToArray();
        return parts.Length == 3 ? new Vector3(parts[0], parts[1], parts[2]) : throw new FormatException($"'{text}' is not x,y,z");
    }
}
