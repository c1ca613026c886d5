using System.Text;

namespace Drevik.Gameplay;

/// <summary>
/// Makes a typed or suggested name into one the name rules can take: characters not allowed are dropped first,
/// then every run of whitespace becomes one space, then the ends are trimmed.
/// </summary>
/// <remarks>
/// In that order because dropping a character can leave its neighbours' spaces side by side: "Bob – Phone"
/// without the dash must still have one space. Whitespace counts as a space, so it survives only where a
/// space is allowed.
/// </remarks>
public sealed class NameSanitizer(string allowedCharacters)
{
    private readonly HashSet<char> m_allowed = [.. allowedCharacters];

    public bool IsAllowed(char character) => m_allowed.Contains(character);

    public string Sanitize(string name)
    {
        bool spaceAllowed = m_allowed.Contains(' ');
        var result = new StringBuilder(name.Length);
        bool pendingSpace = false;
        foreach (char character in name)
        {
            if (char.IsWhiteSpace(character))
            {
                pendingSpace = spaceAllowed;
            }
            else if (m_allowed.Contains(character))
            {
                // A space is written only once a kept character follows it, which trims both ends.
                if (pendingSpace && result.Length > 0)
                {
                    result.Append(' ');
                }

                pendingSpace = false;
                result.Append(character);
            }
        }

        return result.ToString();
    }
}
