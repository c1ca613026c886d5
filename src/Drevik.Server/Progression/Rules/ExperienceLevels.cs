using Drevik.Data.Rows;

namespace Drevik.Server.Progression.Rules;

/// <summary>Account levels from total experience through the levels table, whose rows start at rising totals.</summary>
public sealed class ExperienceLevels
{
    private readonly int[] m_levels;
    private readonly long[] m_starts;

    /// <exception cref="ArgumentException">The table is empty, does not start at 0 or does not rise.</exception>
    public ExperienceLevels(IReadOnlyList<XPLevelRow> rows)
    {
        if (rows.Count == 0 || rows[0].Requirement != 0)
        {
            throw new ArgumentException("The levels table must start at 0 experience", nameof(rows));
        }

        m_levels = new int[rows.Count];
        m_starts = new long[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            if (i > 0 && (rows[i].Requirement <= rows[i - 1].Requirement || rows[i].Level <= rows[i - 1].Level))
            {
                throw new ArgumentException(
                    $"Level {rows[i].Level} must start above level {rows[i - 1].Level}", nameof(rows));
            }

            m_levels[i] = rows[i].Level;
            m_starts[i] = rows[i].Requirement;
        }
    }

    /// <summary>The level reached with <paramref name="totalExperience"/>; past the last row, the last level.</summary>
    public LevelProgress Of(long totalExperience)
    {
        long total = Math.Max(0, totalExperience);
        int index = Index(total);
        long? requirement = index + 1 < m_starts.Length ? m_starts[index + 1] - m_starts[index] : null;
        return new LevelProgress(m_levels[index], total - m_starts[index], requirement);
    }

    /// <summary>How many levels a gain from <paramref name="before"/> to <paramref name="after"/> crosses.</summary>
    public int LevelsCrossed(long before, long after) => Index(Math.Max(0, after)) - Index(Math.Max(0, before));

    // The last row starting at or below the total.
    private int Index(long total)
    {
        int found = Array.BinarySearch(m_starts, total);
        return found >= 0 ? found : ~found - 1;
    }
}
