using Drevik.Protocol.Match;

namespace Drevik.Client.Match;

/// <summary>
/// Who hurt one character since it last came in, with what and how much: the damage the server applied, as its
/// health changes told it (a blow beyond the health left counts only what it took, protected hits nothing, heals
/// give back health to lose), so the recap of a death adds up to what the character had.
/// </summary>
public sealed class DeathRecap
{
    private readonly List<Entry> m_entries = [];
    private float m_health;

    /// <summary>One attacker's weapon: damage dealt and hits that dealt it.</summary>
    public readonly record struct Entry(int Source, int? Weapon, float Damage, int Hits);

    /// <summary>The attackers, the most damage first.</summary>
    public IReadOnlyList<Entry> Entries => m_entries;

    public float Total { get; private set; }

    /// <summary>The character came in with <paramref name="health"/>: nothing before counts.</summary>
    public void Spawned(float health)
    {
        m_entries.Clear();
        Total = 0f;
        m_health = health;
    }

    /// <summary>A health change of the character, as the server told it.</summary>
    public void Changed(HealthChange change)
    {
        if (change.Negated == true)
            return;
        if (change.Delta >= 0)
        {
            m_health += change.Delta;
            return;
        }

        float taken = MathF.Min(-change.Delta, m_health);
        m_health -= taken;
        if (taken <= 0f)
            return;
        Total += taken;
        int index = m_entries.FindIndex(entry => entry.Source == change.SourcePlayer && entry.Weapon == change.Weapon);
        Entry updated = index < 0
            ? new Entry(change.SourcePlayer, change.Weapon, taken, 1)
            : m_entries[index] with { Damage = m_entries[index].Damage + taken, Hits = m_entries[index].Hits + 1 };
        if (index >= 0)
            m_entries.RemoveAt(index);
        int at = m_entries.FindIndex(entry => entry.Damage < updated.Damage);
        m_entries.Insert(at < 0 ? m_entries.Count : at, updated);
    }
}
