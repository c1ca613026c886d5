using Drevik.Data.Rows;

namespace Drevik.Server.Bots;

/// <summary>Names for bots from the name suggestion parts (first part, then second), the way players get them.</summary>
public sealed class BotNames(IEnumerable<NamePartRow> parts)
{
    private readonly string[] m_first = [.. parts.Where(p => p.PartIndex == 0 && !string.IsNullOrEmpty(p.Name)).Select(p => p.Name!)];
    private readonly string[] m_second = [.. parts.Where(p => p.PartIndex == 1 && !string.IsNullOrEmpty(p.Name)).Select(p => p.Name!)];

    /// <summary>A name not in <paramref name="taken"/>; "Bot" and a number when the parts run out.</summary>
    public string Next(Random random, ICollection<string> taken)
    {
        for (int attempt = 0; attempt < 20 && m_first.Length > 0 && m_second.Length > 0; attempt++)
        {
            string name = m_first[random.Next(m_first.Length)] + m_second[random.Next(m_second.Length)];
            if (!taken.Contains(name))
            {
                return name;
            }
        }

        int number = taken.Count + 1;
        while (taken.Contains($"Bot{number}"))
        {
            number++;
        }

        return $"Bot{number}";
    }
}
