namespace Drevik.Data;

/// <summary>The app's stored preferences, as far as the game data needs them (the chosen language).</summary>
public interface IPreferenceStore
{
    string? GetString(string key);

    void SetString(string key, string value);
}
