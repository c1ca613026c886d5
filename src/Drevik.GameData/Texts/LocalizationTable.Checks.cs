using System.Text.RegularExpressions;

namespace Drevik.Data.Texts;

/// <summary>Maintenance checks over the installed table; not run in play.</summary>
public sealed partial class LocalizationTable
{
    private const string SpaceBeforePunctuationRule = "Space before punctuation";

    /// <summary>Number of placeholders such as {0} in the text.</summary>
    public static int GetPlaceholderCountInString(string text) => PlaceholderPattern().Count(text);

    /// <summary>
    /// Warns of every text whose placeholders differ from the reference language, and of typographic faults,
    /// which it repairs in place: a space before ! ? : ; % # becomes a non-breaking one.
    /// </summary>
    public void ValidateAndFix()
    {
        if (m_data == null)
        {
            return;
        }

        string[] codes = m_data[LocaleCodesID];
        foreach ((string id, string[] record) in m_data)
        {
            for (int column = FirstLocaleIndex; column < record.Length; column++)
            {
                string reference = record[FirstLocaleIndex];
                string text = record[column];
                if (GetPlaceholderCountInString(text) != GetPlaceholderCountInString(reference))
                {
                    logger.LogWarning("Inconsistent amount of placeholders in text! ID: " + id + " Locale: "
                        + codes[column] + "\nEnglish: " + reference + "\nThis locale: " + text);
                }

                if (SpaceBeforePunctuation().IsMatch(text))
                {
                    logger.LogWarning("Localization validation rule '" + SpaceBeforePunctuationRule + "' failed! ID: "
                        + id + " Locale: " + codes[column] + "\n" + text);
                    record[column] = SpaceBeforePunctuation().Replace(text, "\u00A0$1");
                }
            }
        }
    }

    /// <summary>
    /// Every character the texts of <paramref name="locales"/> use, in lower and upper case, less those the texts
    /// of <paramref name="excludeLocales"/> already use: what a font for those languages must add.
    /// </summary>
    public HashSet<char> UniqueCharacters(IEnumerable<string> locales, IEnumerable<string>? excludeLocales = null)
    {
        HashSet<char> characters = CharactersOf(locales);
        if (excludeLocales != null)
        {
            characters.ExceptWith(CharactersOf(excludeLocales));
        }

        return characters;
    }

    private HashSet<char> CharactersOf(IEnumerable<string> locales)
    {
        HashSet<char> characters = [];
        if (m_data == null)
        {
            return characters;
        }

        string[] codes = m_data[LocaleCodesID];
        int[] columns = [.. locales.Select(code => Array.IndexOf(codes, code)).Where(i => i >= FirstLocaleIndex)];
        foreach (string[] record in m_data.Values)
        {
            if (record.Length < 2)
            {
                continue;
            }

            foreach (int column in columns)
            {
                foreach (char c in record[column])
                {
                    characters.Add(char.ToLowerInvariant(c));
                    characters.Add(char.ToUpperInvariant(c));
                }
            }
        }

        return characters;
    }

    [GeneratedRegex(" ([!?:;%#])")]
    private static partial Regex SpaceBeforePunctuation();
}
