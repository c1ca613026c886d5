using System.Text.RegularExpressions;
using Drevik.Data.Rows;
using Drevik.Protocol.Progression;
using static Drevik.Protocol.Progression.NameChangeRejected;

namespace Drevik.Server.Progression.Rules;

/// <summary>
/// Whether a requested display name may be taken: its length, its characters, its spaces and the banned words.
/// The name is judged as sent; a client sanitises before it sends, so a refusal tells a player what to change.
/// </summary>
/// <remarks>
/// Display names need not be unique: players are told apart by their tag, and a refusal has no reason for a
/// name in use. Suggestions avoid names in use all the same (<see cref="NameSuggestions"/>).
/// </remarks>
public sealed class NameRules
{
    private readonly int m_minLength;
    private readonly int m_maxLength;
    private readonly HashSet<char> m_allowed;
    private readonly (Regex Pattern, string Shown)[] m_banned;

    /// <exception cref="ArgumentException">
    /// A banned word's pattern is empty, no regular expression, or needs backtracking (a look-around or a back-reference).
    /// </exception>
    public NameRules(ConfigRow config, IEnumerable<BannedWordRow> bannedWords)
    {
        m_minLength = config.NameMinLength;
        m_maxLength = config.NameMaxLength;
        m_allowed = [.. config.NameCharacters ?? ""];
        m_banned = [.. bannedWords.Select(Compile)];
    }

    public int MaxLength => m_maxLength;

    /// <summary>Null when <paramref name="name"/> may be taken, else the refusal to send.</summary>
    public NameChangeRejected? Check(string name)
    {
        if (name.Length < m_minLength || name.Length > m_maxLength)
        {
            return new NameChangeRejected { Reason = RejectionReason.InvalidLength };
        }

        foreach (char character in name)
        {
            if (!m_allowed.Contains(character))
            {
                return new NameChangeRejected { Reason = RejectionReason.InvalidCharacter, DisallowedCharacter = character };
            }
        }

        if (char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1]) || HasDoubleWhitespace(name))
        {
            return new NameChangeRejected { Reason = RejectionReason.InvalidWhitespace };
        }

        foreach ((Regex pattern, string shown) in m_banned)
        {
            if (pattern.IsMatch(name))
            {
                return new NameChangeRejected { Reason = RejectionReason.ContainsBannedWord, BannedWord = shown };
            }
        }

        return null;
    }

    private static bool HasDoubleWhitespace(string name)
    {
        for (int i = 1; i < name.Length; i++)
        {
            if (char.IsWhiteSpace(name[i]) && char.IsWhiteSpace(name[i - 1]))
            {
                return true;
            }
        }

        return false;
    }

    private static (Regex, string) Compile(BannedWordRow row)
    {
        if (string.IsNullOrEmpty(row.Pattern))
        {
            throw new ArgumentException("A banned word has no pattern", nameof(row));
        }

        string pattern = row.Type == BannedWordRow.BannedWordType.Regex ? row.Pattern : Regex.Escape(row.Pattern);
        string shown = string.IsNullOrEmpty(row.DisplayWord) ? row.Pattern : row.DisplayWord;
        try
        {
            // Matched in time linear in the name, whatever the pattern: a time-out instead failed names, and the
            // bots' start, on a busy machine.
            return (new Regex(pattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant | RegexOptions.NonBacktracking), shown);
        }
        catch (NotSupportedException e)
        {
            throw new ArgumentException($"Banned word pattern {row.Pattern} needs backtracking: {e.Message}", nameof(row), e);
        }
    }
}
