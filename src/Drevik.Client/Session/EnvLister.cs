using System.Collections;
using System.Text.Json;
using Drevik.Engine;

namespace Drevik.Client.Session;

/// <summary>
/// Where the environment picker finds the environments: the list file in the user data folder, an
/// <see cref="EnvironmentList"/> as JSON. A build without one lists nothing and carries its environment in
/// <see cref="GameConfig"/>.
/// </summary>
public static class EnvLister
{
    public const string FileName = "environments.json";

    private static readonly JsonSerializerOptions s_json = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The list file; none lists nothing.</summary>
    public static string? ListFile { get; set; }

    /// <summary>Fills <paramref name="results"/> with environment ID → entry point of the product.</summary>
    public static IEnumerator FetchEnvironments(string productID, IDictionary<string, string> results)
    {
        foreach (Environment environment in Read(ListFile))
            results[environment.ID] = environment.URL;
        yield break;
    }

    /// <summary>The usable entries of the list file; an unreadable file is logged and lists nothing.</summary>
    public static IReadOnlyList<Environment> Read(string? path)
    {
        if (path == null || !File.Exists(path))
            return [];
        try
        {
            EnvironmentList? list = JsonSerializer.Deserialize<EnvironmentList>(File.ReadAllText(path), s_json);
            return [.. (list?.Environments ?? []).Where(e => e != null && e.ID.Length > 0 && e.URL.Length > 0)];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Environment list {path} is unreadable: {e.Message}");
            return [];
        }
    }
}
