using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Drevik.Engine;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Services;

/// <summary>
/// "settings.json" and its two companions: the temporary file (the new content while saving) and the backup
/// (the previous content during the swap). A save never leaves the file empty or half written, and a load after
/// a crash at any point of a save finds either the old or the new settings.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions s_json = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly FileSteps m_steps;

    public SettingsFile(string path) : this(path, FileSteps.Real)
    {
    }

    internal SettingsFile(string path, FileSteps steps)
    {
        Path = System.IO.Path.GetFullPath(path);
        m_steps = steps;
    }

    public string Path { get; }

    public string TemporaryPath => Path + ".tmp";

    public string BackupPath => Path + ".bak";

    /// <summary>Where an unreadable "settings.json" is kept before the next save overwrites it.</summary>
    public string CorruptPath => Path + ".bad";

    /// <summary>
    /// The stored settings, or none when nothing readable is stored. An unreadable main file falls back to the
    /// backup, then to a complete temporary file, and is copied aside first.
    /// </summary>
    public Settings? Load()
    {
        if (TryRead(Path, out Settings? settings, out bool present))
            return settings;
        if (present)
            KeepCorruptCopy();
        if (TryRead(BackupPath, out settings, out _) || TryRead(TemporaryPath, out settings, out _))
        {
            Log.Warning($"Settings recovered from an interrupted save of {Path}.");
            return settings;
        }
        return null;
    }

    /// <summary>
    /// Writes the settings through the temporary file and swaps it in, keeping the old file as the backup until the
    /// swap succeeded. Input/output errors are logged; the settings stay in memory and the next save tries again.
    /// </summary>
    public void Save(Settings settings)
    {
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (folder != null)
                Directory.CreateDirectory(folder);
            m_steps.WriteAndFlush(TemporaryPath, Serialize(settings));
            if (File.Exists(Path))
            {
                m_steps.Replace(TemporaryPath, Path, BackupPath);
                m_steps.Delete(BackupPath);
            }
            else
            {
                m_steps.Move(TemporaryPath, Path);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Exception(exception);
        }
    }

    public static string Serialize(Settings settings) => JsonSerializer.Serialize(settings, s_json);

    /// <summary>The settings a text holds, or none when it is not a settings object.</summary>
    public static Settings? Parse(string text)
    {
        Settings? settings;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject json)
                return null;
            Migrate(json);
            settings = json.Deserialize<Settings>(s_json);
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException)
        {
            return null;
        }
        if (settings == null)
            return null;
        settings.Controls = settings.Controls?.Where(c => c.Value != null).ToDictionary() ?? [];
        settings.Keys ??= new Settings.KeyBindings();
        return settings;
    }

    /// <summary>Older builds stored on/off switches where volumes and a shadow quality are now.</summary>
    private static void Migrate(JsonObject json)
    {
        foreach ((string old, string now) in (ReadOnlySpan<(string, string)>)[("Music", "MusicVolume"), ("SFX", "EffectsVolume")])
        {
            if (json[old] is JsonValue value && value.TryGetValue(out bool on) && !json.ContainsKey(now))
                json[now] = on ? 1 : 0;
            json.Remove(old);
        }
        if (json["Shadows"] is JsonValue shadows && shadows.TryGetValue(out bool cast) && !json.ContainsKey(nameof(Settings.ShadowQuality)))
            json[nameof(Settings.ShadowQuality)] = cast ? nameof(ShadowQuality.Low) : nameof(ShadowQuality.Off);
        json.Remove("Shadows");
    }

    private static bool TryRead(string path, out Settings? settings, out bool present)
    {
        settings = null;
        present = false;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            present = File.Exists(path);
            return false;
        }
        present = true;
        settings = Parse(text);
        return settings != null;
    }

    private void KeepCorruptCopy()
    {
        try
        {
            File.Copy(Path, CorruptPath, overwrite: true);
            Log.Warning($"Settings in {Path} are unreadable; kept as {CorruptPath}.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Exception(exception);
        }
    }
}
