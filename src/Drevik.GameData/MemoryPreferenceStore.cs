namespace Drevik.Data;

/// <summary>Preferences that last as long as the process: the default until the app hands over its own store.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, string> m_values = [];

    public string? GetString(string key) => m_values.GetValueOrDefault(key);

    public void SetString(string key, string value) => m_values[key] = value;
}
