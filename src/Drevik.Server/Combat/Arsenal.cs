using Drevik.Data.Rows;
using Drevik.Net;

namespace Drevik.Server.Combat;

/// <summary>
/// What one player holds as the server sees it: its weapons and their ammunition, the one in hand, and its recent
/// shots, which damage reports are checked against.
/// </summary>
public sealed class Arsenal
{
    /// <summary>Shots older than this account for no damage any more.</summary>
    public static readonly NanoTime ShotMemory = NanoTime.Seconds(8);

    private readonly Dictionary<int, (WeaponRow Weapon, int Ammo)> m_held = [];
    private readonly Dictionary<int, NanoTime> m_lastShotOf = [];
    private readonly List<ShotRecord> m_shots = [];

    /// <summary>Weapon IDs in the order they were taken; the first is the one a spawn puts in hand.</summary>
    private readonly List<int> m_order = [];

    /// <summary>The weapon in hand, if any.</summary>
    public int? Selected { get; private set; }

    /// <summary>When the last shot of any weapon was fired, and the global cooldown it started.</summary>
    public (NanoTime At, float Pause)? LastShot { get; private set; }

    public int Count => m_held.Count;

    public IReadOnlyList<ShotRecord> Shots => m_shots;

    /// <summary>The held weapons with their ammunition, in the order they were taken.</summary>
    public IEnumerable<(WeaponRow Weapon, int Ammo)> Held => m_order.Select(id => m_held[id]);

    /// <summary><see cref="Held"/> into <paramref name="into"/>, which is cleared first: for a bot's state each step, without garbage.</summary>
    public void CopyHeldTo(List<(WeaponRow Weapon, int Ammo)> into)
    {
        into.Clear();
        foreach (int id in m_order)
        {
            into.Add(m_held[id]);
        }
    }

    public bool Holds(int weaponID) => m_held.ContainsKey(weaponID);

    public int AmmoOf(int weaponID) => m_held.TryGetValue(weaponID, out var held) ? held.Ammo : 0;

    public WeaponRow? WeaponOf(int weaponID) => m_held.TryGetValue(weaponID, out var held) ? held.Weapon : null;

    /// <summary>Empties the hands and the memory: a fresh spawn.</summary>
    public void Clear()
    {
        m_held.Clear();
        m_order.Clear();
        m_lastShotOf.Clear();
        m_shots.Clear();
        Selected = null;
        LastShot = null;
    }

    /// <summary>Takes a weapon (or sets the ammunition of one held); the first weapon taken goes in hand.</summary>
    public void Give(WeaponRow weapon, int ammo)
    {
        if (!m_held.ContainsKey(weapon.ID))
        {
            m_order.Add(weapon.ID);
        }

        m_held[weapon.ID] = (weapon, ammo);
        Selected ??= weapon.ID;
    }

    public void SetAmmo(int weaponID, int ammo)
    {
        if (m_held.TryGetValue(weaponID, out var held))
        {
            m_held[weaponID] = (held.Weapon, ammo);
        }
    }

    public void Drop(int weaponID)
    {
        m_held.Remove(weaponID);
        m_order.Remove(weaponID);
        if (Selected == weaponID)
        {
            Selected = m_order.Count > 0 ? m_order[0] : null;
        }
    }

    public void Select(int weaponID)
    {
        if (m_held.ContainsKey(weaponID))
        {
            Selected = weaponID;
        }
    }

    /// <summary>When this weapon fired last, if it has.</summary>
    public NanoTime? LastShotOf(int weaponID) => m_lastShotOf.TryGetValue(weaponID, out NanoTime at) ? at : null;

    /// <summary>Books a shot: one round less, the cooldowns start, and the shot is remembered for its damage.</summary>
    public void Fired(ShotRecord shot, float globalCooldown, NanoTime now)
    {
        int id = shot.Weapon.ID;
        SetAmmo(id, AmmoOf(id) - 1);
        m_lastShotOf[id] = shot.FiredAt;
        LastShot = (shot.FiredAt, MathF.Min(shot.Weapon.Cooldown, globalCooldown));
        m_shots.RemoveAll(old => now - old.FiredAt > ShotMemory);
        m_shots.Add(shot);
    }
}
