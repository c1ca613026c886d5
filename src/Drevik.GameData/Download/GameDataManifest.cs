using System.Globalization;
using System.Text.Json;

namespace Drevik.Data.Download;

/// <summary>
/// The version stamp of a data set and the SHA-256 of each of its files (uncompressed, 64 lower-case hex digits).
/// </summary>
public sealed class GameDataManifest
{
    public const string Filename = "manifest.json";

    private static readonly JsonSerializerOptions s_indented = new() { WriteIndented = true };

    /// <summary>A larger value is newer. We write the UTC time of publishing as yyyyMMddHHmmss.</summary>
    public long Timestamp { get; set; }

    public Dictionary<string, string> Files { get; set; } = [];

    /// <summary>Reads a manifest; absent or empty content is a manifest with timestamp 0 and no files.</summary>
    /// <exception cref="JsonException">The content is not a manifest.</exception>
    public static GameDataManifest Load(string? content)
    {
        if (string.IsNullOrWhiteSpace(content))
        {
            return new GameDataManifest();
        }

        var manifest = JsonSerializer.Deserialize<GameDataManifest>(content)
            ?? throw new JsonException("The manifest is null");
        manifest.Files ??= [];
        return manifest;
    }

    /// <summary>Like <see cref="Load"/>, but gives null instead of throwing for content that is not a manifest.</summary>
    public static GameDataManifest? TryLoad(string? content)
    {
        try
        {
            return Load(content);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The timestamp for a data set published at <paramref name="utc"/>.</summary>
    public static long TimestampOf(DateTime utc) =>
        long.Parse(utc.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    public string Save() => JsonSerializer.Serialize(this, s_indented);

    /// <summary>
    /// Why this manifest cannot describe a data set of <paramref name="knownFiles"/>, or null when it can: it must
    /// list exactly those files (plain names, never paths) and give each a well-formed hash.
    /// </summary>
    public string? Problem(IReadOnlyCollection<string> knownFiles)
    {
        if (Files.Count == 0)
        {
            return "it lists no files";
        }

        foreach ((string name, string hash) in Files)
        {
            if (!knownFiles.Contains(name))
            {
                return "it names a file that is not a game data table: " + name;
            }

            if (!IsHash(hash))
            {
                return $"the hash of {name} is not a SHA-256: {hash}";
            }
        }

        string? missing = knownFiles.FirstOrDefault(name => !Files.ContainsKey(name));
        return missing == null ? null : "it does not list " + missing;
    }

    internal static bool IsHash(string? hash) => hash is { Length: 64 } && hash.All(char.IsAsciiHexDigit);
}
