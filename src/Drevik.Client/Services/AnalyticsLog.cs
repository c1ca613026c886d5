using System.Text.Json.Nodes;
using Drevik.Engine;

namespace Drevik.Client.Services;

/// <summary>
/// Where the analytics events go: a JSON line each in "events.jsonl" of its folder, moved to "events.1.jsonl" once
/// the file would pass <see cref="MaxBytes"/> (the older one goes), and a count per event name. It honours the
/// player's consent, kept in the folder too: nothing is written before an acceptance, events waiting for the answer
/// are written on acceptance (the newest <see cref="MaxPending"/>) and dropped on a decline.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "events.jsonl";
    public const string PreviousFileName = "events.1.jsonl";
    public const string ConsentFileName = "consent.txt";
    public const int MaxPending = 64;
    public const long DefaultMaxBytes = 512 * 1024;

    private readonly string m_folder;
    private readonly Dictionary<string, int> m_counts = [];
    private readonly Queue<string> m_pending = [];

    /// <param name="folder">The log's own folder in the user data folder; made on the first write.</param>
    /// <param name="maxBytes">The size one file may reach before it is rotated.</param>
    public AnalyticsLog(string folder, long maxBytes = DefaultMaxBytes)
    {
        m_folder = folder;
        MaxBytes = maxBytes;
        Consent = ReadConsent();
    }

    public long MaxBytes { get; }

    public string Path => System.IO.Path.Combine(m_folder, FileName);

    public AnalyticsConsent Consent { get; private set; }

    /// <summary>How many events of each name were recorded since start (written or waiting for consent).</summary>
    public IReadOnlyDictionary<string, int> Counts => m_counts;

    /// <summary>Records an event of a channel: counted, and written as one line when the player agreed.</summary>
    public void Write(string channel, IReadOnlyDictionary<string, object> parameters, DateTimeOffset time)
    {
        if (Consent == AnalyticsConsent.Declined)
            return;
        string name = parameters.TryGetValue("name", out object? n) ? n.ToString() ?? "" : "";
        m_counts[name] = m_counts.GetValueOrDefault(name) + 1;
        string line = Line(channel, parameters, time);
        if (Consent == AnalyticsConsent.Accepted)
        {
            Append(line);
            return;
        }
        if (m_pending.Count == MaxPending)
            m_pending.Dequeue();
        m_pending.Enqueue(line);
    }

    /// <summary>Stores the player's answer; an acceptance writes what waited, a decline forgets it.</summary>
    public void Decide(bool accepted)
    {
        Consent = accepted ? AnalyticsConsent.Accepted : AnalyticsConsent.Declined;
        try
        {
            Directory.CreateDirectory(m_folder);
            File.WriteAllText(System.IO.Path.Combine(m_folder, ConsentFileName), Consent.ToString());
        }
        catch (IOException e)
        {
            Log.Warning($"Analytics consent not stored: {e.Message}");
        }
        if (!accepted)
        {
            m_pending.Clear();
            m_counts.Clear();
            return;
        }
        while (m_pending.TryDequeue(out string? line))
            Append(line);
    }

    private static string Line(string channel, IReadOnlyDictionary<string, object> parameters, DateTimeOffset time)
    {
        var json = new JsonObject { ["time"] = time.UtcDateTime.ToString("O"), ["channel"] = channel };
        var values = new JsonObject();
        foreach ((string key, object value) in parameters)
        {
            values[key] = value switch
            {
                bool b => JsonValue.Create(b),
                int i => JsonValue.Create(i),
                long l => JsonValue.Create(l),
                _ => JsonValue.Create(value.ToString()),
            };
        }
        json["event"] = values;
        return json.ToJsonString();
    }

    private void Append(string line)
    {
        try
        {
            Directory.CreateDirectory(m_folder);
            var file = new FileInfo(Path);
            long bytes = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (file.Exists && file.Length + bytes > MaxBytes)
                File.Move(Path, System.IO.Path.Combine(m_folder, PreviousFileName), overwrite: true);
            File.AppendAllText(Path, line + "\n");
        }
        catch (IOException e)
        {
            // The game goes on without its analytics; the next event tries again.
            Log.Warning($"Analytics event not written: {e.Message}");
        }
    }

    private AnalyticsConsent ReadConsent()
    {
        try
        {
            string text = File.ReadAllText(System.IO.Path.Combine(m_folder, ConsentFileName)).Trim();
            return Enum.TryParse(text, out AnalyticsConsent consent) ? consent : AnalyticsConsent.Unknown;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return AnalyticsConsent.Unknown;
        }
    }
}
