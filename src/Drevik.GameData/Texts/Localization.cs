using System.Globalization;

namespace Drevik.Data.Texts;

/// <summary>
/// The app's one localization table. Loaded with the game data; every text the player reads goes through
/// <see cref="Get"/>, and <see cref="OnChange"/> tells on-screen texts to refresh.
/// </summary>
public static class Localization
{
    private static LocalizationTable? s_table;
    private static IPreferenceStore s_preferences = new MemoryPreferenceStore();
    private static string s_deviceCulture = CultureInfo.CurrentUICulture.Name;

    public static event Action? OnChange;

    public static LocalizationTable Table => s_table ??= CreateTable();

    public static bool IsLoaded => Table.IsLoaded;

    public static bool Enabled
    {
        get => Table.Enabled;
        set => Table.Enabled = value;
    }

    public static string? Override
    {
        get => Table.Override;
        set => Table.Override = value;
    }

    public static string? Locale => Table.Locale;

    public static IReadOnlyList<string> TextIDs => Table.TextIDs;

    public static IReadOnlyList<string> LocaleCodes => Table.LocaleCodes;

    public static IReadOnlyList<string> LocaleNames => Table.LocaleNames;

    /// <summary>
    /// Where the chosen language is kept and which language the device speaks; call before the first load.
    /// Starts a fresh table with no language chosen.
    /// </summary>
    public static void Configure(IPreferenceStore preferences, string? deviceCulture = null)
    {
        s_preferences = preferences;
        s_deviceCulture = deviceCulture ?? CultureInfo.CurrentUICulture.Name;
        s_table = CreateTable();
    }

    /// <summary>Loads the table from the game data copy in use.</summary>
    public static void Load() => Table.Load(GameData.LoadFile(GameData.LocalizationFile));

    public static void Load(string? text) => Table.Load(text);

    public static string Get(string id) => Table.Get(id);

    public static bool HasID(string id) => Table.HasID(id);

    public static void SetLocale(string code) => Table.SetLocale(code);

    public static void SetLocale(int index) => Table.SetLocale(index);

    public static void NextLocale(bool allowDisabled) => Table.NextLocale(allowDisabled);

    public static void PreviousLocale(bool allowDisabled) => Table.PreviousLocale(allowDisabled);

    public static string GetBestMatchingLocale(string locale) => Table.GetBestMatchingLocale(locale);

    private static LocalizationTable CreateTable()
    {
        var table = new LocalizationTable(GameData.Logger, s_preferences, s_deviceCulture);
        table.Changed += () => OnChange?.Invoke();
        return table;
    }
}
