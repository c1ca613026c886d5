using System.Text.Json;
using System.Text.Json.Serialization;

namespace Drevik.Server;

/// <summary>
/// The server's settings file. Relative paths are taken from the folder the file is in; a missing file is
/// written with the defaults on first start, so an operator finds every setting there to edit.
/// </summary>
public sealed record ServerSettings
{
    public const string FileName = "server.json";

    private static readonly JsonSerializerOptions s_json = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Address the game port binds to.</summary>
    public string BindAddress { get; init; } = "0.0.0.0";

    /// <summary>UDP port of the game protocol; 0 takes a free port.</summary>
    public int GamePort { get; init; } = 7777;

    /// <summary>TCP port of the HTTP login, the content server and the WebSocket bridge; 0 takes a free port.</summary>
    public int HttpPort { get; init; } = 7780;

    /// <summary>Folder of the database and the key file.</summary>
    public string DataFolder { get; init; } = ".";

    /// <summary>The server's long-term signing key, created owner-only on first start.</summary>
    public string KeyFile { get; init; } = "server.key";

    public string DatabaseFile { get; init; } = "server.db";

    /// <summary>Logins carrying another build key are answered UpdateRequired.</summary>
    public string BuildKey { get; init; } = "dev";

    /// <summary>Logged-in players the server takes before it answers ServerFull.</summary>
    public int MaxClients { get; init; } = 64;

    /// <summary>New accounts one address may make per hour, refused attempts included.</summary>
    public int AccountsPerAddressPerHour { get; init; } = 30;

    /// <summary>
    /// Loop threads the matches run on; none given, as many as suit the machine. 0 runs every instance on the
    /// director's own thread, to measure what the loops bring.
    /// </summary>
    public int? InstanceLoops { get; init; }

    /// <summary>Allows development commands (debug time offset, instance changes).</summary>
    public bool Debug { get; init; }

    /// <summary>Development: smaller and shorter matches than the tables make, for tests and quick rounds; none in play.</summary>
    public Match.QuickMatches? QuickMatches { get; init; }

    /// <summary>How hard the bots are, for newcomers, in matches and on the practice ground.</summary>
    public Match.BotSettings Bots { get; init; } = new();

    /// <summary>The rating system's constant: how far one surprising result may move a player's volatility.</summary>
    public double RatingTau { get; init; } = Progression.Rules.Glicko2.DefaultTau;

    /// <summary>Movement samples are checked against what a character can do; off only to compare the cost.</summary>
    public bool CheckMovement { get; init; } = true;

    /// <summary>The HTTP port's login reply, the addresses it hands out and the content folder.</summary>
    public Http.HttpSettings Http { get; init; } = new();

    /// <summary>Cluster mode's Redis and PostgreSQL; null runs the server alone on its SQLite file.</summary>
    public Progression.ClusterSettings? Cluster { get; init; }

    /// <summary>Where relative paths start: the folder of the settings file.</summary>
    [JsonIgnore]
    public string BaseFolder { get; init; } = ".";

    [JsonIgnore]
    public string DataPath => Path.GetFullPath(DataFolder, Path.GetFullPath(BaseFolder));

    [JsonIgnore]
    public string KeyPath => Path.GetFullPath(KeyFile, DataPath);

    [JsonIgnore]
    public string DatabasePath => Path.GetFullPath(DatabaseFile, DataPath);

    [JsonIgnore]
    public string ContentPath => Path.GetFullPath(Http.ContentFolder, DataPath);

    /// <summary>Reads the settings file at <paramref name="path"/>, writing the defaults there when it is missing.</summary>
    /// <exception cref="InvalidDataException">The file does not parse or holds a value out of range.</exception>
    public static ServerSettings Load(string path)
    {
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath)!;
        ServerSettings settings;
        if (File.Exists(fullPath))
        {
            try
            {
                settings = JsonSerializer.Deserialize<ServerSettings>(File.ReadAllText(fullPath), s_json)
                    ?? throw new InvalidDataException($"Settings file {fullPath} is empty");
            }
            catch (JsonException e)
            {
                throw new InvalidDataException($"Settings file {fullPath} does not parse: {e.Message}", e);
            }
        }
        else
        {
            settings = new ServerSettings();
            Directory.CreateDirectory(folder);
            File.WriteAllText(fullPath, JsonSerializer.Serialize(settings, s_json) + Environment.NewLine);
        }

        settings = settings with { BaseFolder = folder };
        settings.Validate(fullPath);
        return settings;
    }

    private void Validate(string path)
    {
        // JSON may write null over any default; a null is a problem to name, not a crash later.
        string? problem =
            Http is null ? "Http is null"
            : Bots is null ? "Bots is null"
            : FirstNull(("BindAddress", BindAddress), ("DataFolder", DataFolder), ("KeyFile", KeyFile),
                ("DatabaseFile", DatabaseFile), ("BuildKey", BuildKey))
            ?? Http.Problem()
            ?? Bots.Problem()
            ?? Cluster?.Problem()
            ?? (GamePort is < 0 or > 65535 ? $"GamePort {GamePort} is not a port"
            : HttpPort is < 0 or > 65535 ? $"HttpPort {HttpPort} is not a port"
            : MaxClients < 1 ? $"MaxClients {MaxClients} must be at least 1"
            : BuildKey.Length == 0 ? "BuildKey is empty"
            : !(RatingTau > 0 && RatingTau <= 2) ? $"RatingTau {RatingTau} must be above 0 and at most 2"
            : AccountsPerAddressPerHour < 1 ? $"AccountsPerAddressPerHour {AccountsPerAddressPerHour} must be at least 1"
            : !System.Net.IPAddress.TryParse(BindAddress, out _) ? $"BindAddress {BindAddress} is not an IP address"
            : null);
        if (problem is not null)
        {
            throw new InvalidDataException($"Settings file {path}: {problem}");
        }
    }

    /// <summary>"Name is null" for the first of <paramref name="texts"/> that is, else null.</summary>
    internal static string? FirstNull(params (string Name, string? Value)[] texts) =>
        texts.FirstOrDefault(text => text.Value is null).Name is { } name ? $"{name} is null" : null;
}
