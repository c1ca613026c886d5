using System.Text;
using System.Text.RegularExpressions;
using Drevik.Data.Rows;

namespace Drevik.Data;

/// <summary>
/// Makes a display name out of any text (a typed name, a device name): the characters the name rules refuse go
/// first, then every run of whitespace becomes one space, then the ends are trimmed. In that order a refused
/// character between two spaces leaves one space, not two.
/// </summary>
public static partial class NameSanitizer
{
    /// <summary>The text with only the config row's name characters, single spaces and no space at either end.</summary>
    public static string Sanitize(string text, ConfigRow config) => Sanitize(text, config.NameCharacters ?? "");

    public static string Sanitize(string text, string allowedCharacters)
    {
        var kept = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (allowedCharacters.Contains(c))
                kept.Append(c);
        }
        return Whitespace().Replace(kept.ToString(), " ").Trim();
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Whitespace();
}
