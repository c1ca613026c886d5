using System.Text.RegularExpressions;
using Drevik.Data.Csv;

namespace Drevik.Data.Texts;

/// <summary>
/// The texts of the game by text ID, one column per language, and the language chosen. Column 0 holds the IDs;
/// column 1 is the reference language, and the fallback for a text another language lacks.
/// </summary>
public sealed partial class LocalizationTable(IGameDataLogger logger, IPreferenceStore preferences, string deviceCulture)
{
    public const string LocaleCodesID = "LOCALE_CODES";
    public const string LocaleNamesID = "LOCALE_NAMES";
    public const string LocaleEnabledID = "LOCALE_ENABLED";
    public const int FirstLocaleIndex = 1;

    /// <summary>The stored preference that keeps the chosen locale code.</summary>
    public const string LocalePreference = "localization.locale";

    private Dictionary<string, string[]>? m_data;
    private int m_localeIndex = -1;
    private string? m_override;
    private bool m_enabled = true;

    /// <summary>Raised after any change of language, override or enabled flag.</summary>
    public event Action? Changed;

    public bool IsLoaded => m_data != null;

    /// <summary>When false every lookup gives the ID itself.</summary>
    public bool Enabled
    {
        get => m_enabled;
        set
        {
            m_enabled = value;
            Changed?.Invoke();
        }
    }

    /// <summary>When set every lookup gives this text.</summary>
    public string? Override
    {
        get => m_override;
        set
        {
            if (m_override != value)
            {
                m_override = value;
                Changed?.Invoke();
            }
        }
    }

    /// <summary>The code of the chosen language, or null.</summary>
    public string? Locale => LocaleCode(m_localeIndex);

    public IReadOnlyList<string> TextIDs => m_data == null ? [] : [.. m_data.Keys];

    public IReadOnlyList<string> LocaleCodes => SpecialRow(LocaleCodesID);

    public IReadOnlyList<string> LocaleNames => SpecialRow(LocaleNamesID);

    private int ColumnCount => m_data?.GetValueOrDefault(LocaleCodesID)?.Length ?? 0;

    /// <summary>Installs the table from CSV text; a table without languages leaves every lookup at its ID.</summary>
    public void Load(string? text)
    {
        m_data = null;
        List<string[]> records = CSV.Parse(text ?? "", CSV.Options.Default);
        if (records.Count == 0)
        {
            logger.LogWarning("Localization is empty");
            return;
        }

        if (!records.Exists(record => record[0] == LocaleCodesID))
        {
            logger.LogWarning("Localization is missing row '" + LocaleCodesID + "'");
            return;
        }

        if (records[0].Length <= 1)
        {
            logger.LogWarning("Localization does not have any languages");
            return;
        }

        var data = new Dictionary<string, string[]>(records.Count);
        foreach (string[] record in records)
        {
            if (!data.TryAdd(record[0], record))
            {
                logger.LogWarning("Duplicate localization ID: " + record[0]);
            }
        }

        m_data = data;
        if (m_localeIndex == -1)
        {
            string wanted = preferences.GetString(LocalePreference) ?? deviceCulture;
            SetLocale(GetBestMatchingLocale(wanted));
        }
    }

    /// <summary>The text of the ID in the chosen language; the ID itself when there is none.</summary>
    public string Get(string id)
    {
        if (!m_enabled)
        {
            return id;
        }

        if (m_override != null)
        {
            return m_override;
        }

        if (m_data == null || m_localeIndex < FirstLocaleIndex || !m_data.TryGetValue(id, out string[]? record)
            || m_localeIndex >= record.Length)
        {
            return id;
        }

        string text = record[m_localeIndex];
        return text.Length > 0 ? text : record[FirstLocaleIndex];
    }

    public bool HasID(string id) => m_data?.ContainsKey(id) ?? false;

    /// <summary>Chooses the language whose code is exactly <paramref name="code"/>; unknown codes are ignored.</summary>
    public void SetLocale(string code)
    {
        int index = Array.IndexOf(m_data?.GetValueOrDefault(LocaleCodesID) ?? [], code);
        if (index >= FirstLocaleIndex)
        {
            SetLocale(index);
        }
    }

    /// <summary>Chooses a language column and stores its code for the next start.</summary>
    public void SetLocale(int index)
    {
        string? code = LocaleCode(index);
        if (code == null)
        {
            return;
        }

        m_localeIndex = index;
        preferences.SetString(LocalePreference, code);
        Changed?.Invoke();
    }

    public void NextLocale(bool allowDisabled) => StepLocale(+1, allowDisabled);

    public void PreviousLocale(bool allowDisabled) => StepLocale(-1, allowDisabled);

    /// <summary>
    /// The enabled language with exactly this code, else the first enabled one of the same two-letter language,
    /// else the reference language.
    /// </summary>
    public string GetBestMatchingLocale(string locale)
    {
        string[] codes = m_data?.GetValueOrDefault(LocaleCodesID) ?? [];
        for (int i = FirstLocaleIndex; i < codes.Length; i++)
        {
            if (IsEnabled(i) && codes[i] == locale)
            {
                return locale;
            }
        }

        if (locale.Length >= 2)
        {
            for (int i = FirstLocaleIndex; i < codes.Length; i++)
            {
                if (IsEnabled(i) && codes[i].Length >= 2 && string.CompareOrdinal(codes[i], 0, locale, 0, 2) == 0)
                {
                    return codes[i];
                }
            }
        }

        return codes.Length > FirstLocaleIndex ? codes[FirstLocaleIndex] : locale;
    }

    private void StepLocale(int step, bool allowDisabled)
    {
        int languages = ColumnCount - FirstLocaleIndex;
        if (languages <= 0)
        {
            return;
        }

        int start = m_localeIndex >= FirstLocaleIndex ? m_localeIndex : FirstLocaleIndex;
        int index = start;
        do
        {
            index = FirstLocaleIndex + (((index - FirstLocaleIndex + step) % languages) + languages) % languages;
        }
        while (!allowDisabled && !IsEnabled(index) && index != start);

        SetLocale(index);
    }

    private bool IsEnabled(int index)
    {
        string[]? enabled = m_data?.GetValueOrDefault(LocaleEnabledID);
        return enabled != null && index < enabled.Length && bool.TryParse(enabled[index], out bool on) && on;
    }

    private string? LocaleCode(int index)
    {
        string[]? codes = m_data?.GetValueOrDefault(LocaleCodesID);
        return codes != null && index >= FirstLocaleIndex && index < codes.Length ? codes[index] : null;
    }

    private string[] SpecialRow(string id) =>
        m_data?.GetValueOrDefault(id) is { } record ? record[FirstLocaleIndex..] : [];

    [GeneratedRegex("{[0-9]+}")]
    private static partial Regex PlaceholderPattern();
}
