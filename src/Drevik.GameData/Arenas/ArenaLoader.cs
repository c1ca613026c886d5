using System.Text.Json;
using System.Text.Json.Serialization;
using Drevik.Data.Arenas.Loading;

namespace Drevik.Data.Arenas;

/// <summary>Reads arena files (content/arenas/&lt;SceneId&gt;.json). Never throws on bad input: every
/// problem comes back as a line naming the file and the element.</summary>
public static class ArenaLoader
{
    public const string FileExtension = ".json";

    /// <summary>Where the arenas shipped with the game lie: "arenas" in the shipped content folder.</summary>
    public static string ShippedFolder => Path.Combine(ShippedContent.Folder, "arenas");

    private static readonly JsonSerializerOptions s_options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        AllowDuplicateProperties = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters =
        {
            new FiniteSingleConverter(),
            new Vector3Converter(),
            new ArenaColorConverter(),
            new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: false),
        },
    };

    /// <summary>Reads one arena file; its scene id is the file name without extension.</summary>
    public static ArenaLoadResult Load(string path)
    {
        var source = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException)
        {
            return ArenaLoadResult.Failure([$"{source}: cannot read the file: {e.Message}"]);
        }
        return Parse(text, Path.GetFileNameWithoutExtension(path), source);
    }

    /// <summary>Reads the shipped arena of a scene.</summary>
    public static ArenaLoadResult LoadShipped(string sceneId) =>
        Load(Path.Combine(ShippedFolder, sceneId + FileExtension));

    /// <summary>Reads every arena file of a directory, in file name order.</summary>
    public static IReadOnlyList<ArenaLoadResult> LoadDirectory(string directory)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(directory, "*" + FileExtension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return [ArenaLoadResult.Failure([$"{directory}: cannot list arena files: {e.Message}"])];
        }
        Array.Sort(files, StringComparer.Ordinal);
        return files.Select(Load).ToArray();
    }

    /// <summary>Reads arena text; <paramref name="source"/> names the file in error lines.</summary>
    public static ArenaLoadResult Parse(string json, string sceneId, string source)
    {
        Arena? arena;
        try
        {
            arena = JsonSerializer.Deserialize<Arena>(json, s_options);
        }
        catch (JsonException e)
        {
            return ArenaLoadResult.Failure([$"{source}: {JsonErrorText.Describe(e)}"]);
        }
        catch (NotSupportedException e)
        {
            return ArenaLoadResult.Failure([$"{source}: {e.Message}"]);
        }
        if (arena is null)
        {
            return ArenaLoadResult.Failure([$"{source}: the file holds no arena"]);
        }

        var errors = ArenaFileRules.Check(arena).Select(error => $"{source}: {error}").ToArray();
        if (errors.Length > 0)
        {
            return ArenaLoadResult.Failure(errors);
        }
        arena.SceneId = sceneId;
        return ArenaLoadResult.Success(arena);
    }
}
