using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Drevik.Engine.Storage;

/// <summary>
/// Small typed key/value settings kept as one JSON object in the user data folder. Changes stay in memory until
/// <see cref="Save"/>, which replaces the file atomically, so a crash mid-save never leaves half a file.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    private readonly JsonObject m_values;

    private Preferences(string path, JsonObject values)
    {
        FilePath = path;
        m_values = values;
    }

    public string FilePath { get; }

    /// <summary>Reads the file in <paramref name="folder"/>; a missing file gives empty preferences, and an unreadable
    /// one is kept beside as ".bad" before starting afresh.</summary>
    public static Preferences Load(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
            return new Preferences(path, []);
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is JsonObject values)
                return new Preferences(path, values);
            throw new JsonException("The preferences file is not a JSON object.");
        }
        catch (JsonException exception)
        {
            string bad = path + ".bad";
            File.Copy(path, bad, overwrite: true);
            Log.Warning($"Preferences in {path} are unreadable ({exception.Message}); kept as {bad}, starting empty.");
            return new Preferences(path, []);
        }
    }

    public bool HasKey(string key) => m_values.ContainsKey(key);

    public void DeleteKey(string key) => m_values.Remove(key);

    public void DeleteAll() => m_values.Clear();

    public string GetString(string key, string fallback = "") => Read(key, fallback, static n => n.GetValue<string>());

    public int GetInt(string key, int fallback = 0) => Read(key, fallback, static n => n.GetValue<int>());

    public float GetFloat(string key, float fallback = 0f) => Read(key, fallback, static n => n.GetValue<float>());

    public bool GetBool(string key, bool fallback = false) => Read(key, fallback, static n => n.GetValue<bool>());

    public void SetString(string key, string value) => m_values[Key(key)] = value;

    public void SetInt(string key, int value) => m_values[Key(key)] = value;

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "Only finite numbers can be stored.");
        m_values[Key(key)] = value;
    }

    public void SetBool(string key, bool value) => m_values[Key(key)] = value;

    /// <summary>Writes a temporary file, flushes it to disk, then renames it over the old one.</summary>
    public void Save()
    {
        string? folder = Path.GetDirectoryName(FilePath);
        if (folder != null)
            Directory.CreateDirectory(folder);
        string temporary = FilePath + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                m_values.WriteTo(writer);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, FilePath, overwrite: true);
    }

    private T Read<T>(string key, T fallback, Func<JsonNode, T> read)
    {
        if (!m_values.TryGetPropertyValue(key, out JsonNode? node) || node == null)
            return fallback;
        try
        {
            return read(node);
        }
        catch (Exception exception) when (exception is InvalidOperationException or FormatException)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Preference \"{0}\" is not a {1}; using the default.", key, typeof(T).Name));
            return fallback;
        }
    }

    private static string Key(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return key;
    }
}
