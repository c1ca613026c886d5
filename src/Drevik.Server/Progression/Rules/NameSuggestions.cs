using Drevik.Data.Rows;

namespace Drevik.Server.Progression.Rules;

/// <summary>
/// Suggested display names: one part of each part index joined in index order, a name the rules take and, when
/// it can be had, one not in use.
/// </summary>
public sealed class NameSuggestions
{
    private const int Attempts = 20;

    // Each try asks the rules and the directory; a suggestion is asked for by a click, so the work stays small.
    private const int Numbers = 100;

    private readonly string[][] m_parts;
    private readonly NameRules m_rules;

    /// <exception cref="ArgumentException">The table has no parts.</exception>
    public NameSuggestions(IEnumerable<NamePartRow> parts, NameRules rules)
    {
        m_parts = [.. parts
            .Where(part => !string.IsNullOrEmpty(part.Name))
            .GroupBy(part => part.PartIndex)
            .OrderBy(group => group.Key)
            .Select(group => group.Select(part => part.Name!).ToArray())];
        if (m_parts.Length == 0)
        {
            throw new ArgumentException("The name parts table has no parts", nameof(parts));
        }

        m_rules = rules;
    }

    /// <summary>
    /// A name from the parts that the rules take and <paramref name="names"/> does not know; when the parts
    /// give none after a few tries, the last candidate with a number that makes it free, and past 99 the candidate
    /// as it is (display names need not be unique).
    /// </summary>
    public string Next(Random random, INameDirectory names)
    {
        string candidate = "";
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            candidate = Compose(random);
            if (m_rules.Check(candidate) is null && !names.IsTaken(candidate))
            {
                return candidate;
            }
        }

        for (int number = 2; number < Numbers; number++)
        {
            string suffix = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string numbered = candidate[..Math.Clamp(m_rules.MaxLength - suffix.Length, 0, candidate.Length)] + suffix;
            if (m_rules.Check(numbered) is null && !names.IsTaken(numbered))
            {
                return numbered;
            }
        }

        return candidate;
    }

    private string Compose(Random random) => string.Concat(m_parts.Select(parts => parts[random.Next(parts.Length)]));
}
