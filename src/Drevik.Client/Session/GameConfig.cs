using System.ComponentModel;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Drevik.Engine.Resources;

namespace Drevik.Client.Session;

/// <summary>
/// The build's settings: which product it is, which server key it trusts, the key that names the build to the
/// server, and the server environment it plays on. Stored as the resource <see cref="ResourcePath"/>; the app
/// host may replace it (the embedded server hands over its own key and address).
/// </summary>
public sealed partial record GameConfig
{
    public const string ResourcePath = "GameConfig.json";

    private static readonly JsonDocumentOptions s_json = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    [Description("Unique identifier for the game. All lowercase, between 1 and 15 characters long, may contain numbers, must begin with a letter.")]
    public string ProductID { get; init; } = "";

    [Description("Server public key")]
    public string PublicKey { get; init; } = "";

    [Description("Build key that identifies build to the server")]
    public string BuildKey { get; init; } = "";

    [Description("Server environment ID")]
    public string EnvironmentID { get; init; } = "";

    /// <remarks>Spelled as the stored settings files spell it.</remarks>
    [Description("Server environment address")]
    public string EnviromentAddress { get; init; } = "";

    /// <summary>Both environment settings are given: the build plays there without asking.</summary>
    public bool HasEnvironment => EnvironmentID.Length > 0 && EnviromentAddress.Length > 0;

    /// <summary>The build's settings from the app's resources: the shipped file, or what the app host put in its place.</summary>
    /// <exception cref="InvalidDataException">The shipped file is unreadable.</exception>
    public static GameConfig Load(ResourceRegistry resources)
    {
        resources.AddLoader((bytes, _) => Parse(Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF')));
        return resources.Load<GameConfig>(ResourcePath);
    }

    /// <summary>Reads a settings file's text; members it leaves out keep the values of <paramref name="defaults"/>.</summary>
    /// <exception cref="InvalidDataException">The text is not a settings object, or a value is out of its rules.</exception>
    public static GameConfig Parse(string json, GameConfig? defaults = null)
    {
        GameConfig config = defaults ?? new GameConfig();
        JsonElement root;
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, s_json);
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{ResourcePath} does not parse: {e.Message}", e);
        }
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{ResourcePath} is not an object");

        foreach (JsonProperty member in root.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.String)
                throw new InvalidDataException($"{ResourcePath}: {member.Name} is not a text");
            string value = member.Value.GetString()!;
            config = member.Name switch
            {
                nameof(ProductID) => config with { ProductID = value },
                nameof(PublicKey) => config with { PublicKey = value },
                nameof(BuildKey) => config with { BuildKey = value },
                nameof(EnvironmentID) => config with { EnvironmentID = value },
                nameof(EnviromentAddress) => config with { EnviromentAddress = value },
                _ => throw new InvalidDataException($"{ResourcePath}: unknown setting {member.Name}"),
            };
        }
        config.Validate();
        return config;
    }

    /// <exception cref="InvalidDataException">A value is out of its rules.</exception>
    public void Validate()
    {
        string? problem =
            !ProductIDPattern().IsMatch(ProductID) ? $"ProductID \"{ProductID}\" must be 1 to 15 lowercase letters and digits, starting with a letter"
            : PublicKey.Length > 0 && !IsBase64(PublicKey) ? "PublicKey is not Base64"
            : EnviromentAddress.Length > 0 && NetClient.ParseEntryPoint(EnviromentAddress) == null
                ? $"EnviromentAddress \"{EnviromentAddress}\" is no address"
            : null;
        if (problem != null)
            throw new InvalidDataException($"{ResourcePath}: {problem}");
    }

    private static bool IsBase64(string text) => Convert.TryFromBase64String(text, new byte[text.Length], out _);

    [GeneratedRegex("^[a-z][a-z0-9]{0,14}$")]
    private static partial Regex ProductIDPattern();
}
