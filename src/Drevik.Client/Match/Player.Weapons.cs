using Drevik.Client.Match.Weapons;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Net;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match;

public abstract partial class Player
{
    private readonly Dictionary<int, Weapon> m_weapons = [];

    public static event Action<Player, Weapon>? OnSelectWeapon;

    public static event Action<Player, Weapon>? OnDropWeapon;

    public static event Action<Player, Weapon>? OnCollectWeapon;

    /// <summary>A collected weapon took the place of a held one (old, new).</summary>
    public static event Action<Player, Weapon, Weapon>? OnSwapWeapon;

    public IReadOnlyDictionary<int, Weapon> Weapons => m_weapons;

    /// <summary>Whether a held weapon has a round left; walks the dictionary itself, as the HUD asks every frame.</summary>
    public bool HasAmmunition
    {
        get
        {
            foreach (Weapon weapon in m_weapons.Values)
            {
                if (weapon.Ammo > 0)
                    return true;
            }
            return false;
        }
    }

    /// <summary>The weapon in hand, or none.</summary>
    public Weapon? SelectedWeapon { get; private set; }

    /// <summary>Where held weapons hang: the first-person anchor while observed, else the model's hand.</summary>
    public Transform WeaponNode => IsObserved || m_characterConfig == null ? Rig.WeaponLocal : m_characterConfig.WeaponRemote;

    /// <summary>The pause after any own shot that holds back every weapon; only the local character fires.</summary>
    public GlobalCooldown GlobalCooldown { get; } = new();

    /// <summary>Ammunition of the weapon, 0 when it is not held.</summary>
    public int Ammo(int weaponID) => m_weapons.TryGetValue(weaponID, out Weapon? weapon) ? weapon.Ammo : 0;

    /// <summary>What is left of the weapon's cooldown, 0 when it is ready or not held.</summary>
    public float Cooldown(int weaponID) => m_weapons.TryGetValue(weaponID, out Weapon? weapon) ? weapon.Cooldown : 0f;

    /// <summary>The held weapon shows a shot of this character; a weapon not held is ignored.</summary>
    public void ShootWeapon(int weaponID, Vector3 position, Vector3 direction, NanoTime time, int ammoRemaining)
    {
        if (m_weapons.TryGetValue(weaponID, out Weapon? weapon))
            weapon.Shoot(ID, position, direction, time, ammoRemaining);
    }

    /// <summary>The weapons of a spawn, with their ammunition; the message's selected weapon goes in hand.</summary>
    public void CreateWeapons(SpawnCharacter message)
    {
        if (message.Weapons.Count == 0 || message.Ammos.Count == 0)
            return;
        for (int i = 0; i < message.Weapons.Count; i++)
        {
            // A weapon named twice is made once, so a long list costs no more than the weapons there are.
            if (m_weapons.ContainsKey(message.Weapons[i]))
                continue;
            int ammo = i < message.Ammos.Count ? message.Ammos[i] : 0;
            if (CreateWeapon(message.Weapons[i], ammo) is { } weapon)
                m_weapons[weapon.Data.ID] = weapon;
        }
        SelectWeapon(message.Weapon ?? 0);
    }

    /// <summary>
    /// A weapon the server handed over, with no ammunition yet (a following ammunition change brings it);
    /// with <paramref name="replacedWeaponID"/> held, the new one takes its place.
    /// </summary>
    public virtual void CollectWeapon(int weaponID, int? replacedWeaponID)
    {
        if (m_weapons.ContainsKey(weaponID))
        {
            // Already held: nothing new to hold, only the ammunition changes.
            SelectWeapon(weaponID);
            return;
        }
        if (CreateWeapon(weaponID, 0) is not { } weapon)
            return;
        m_weapons[weaponID] = weapon;
        if (replacedWeaponID is { } replacedID && m_weapons.TryGetValue(replacedID, out Weapon? replaced))
        {
            OnSwapWeapon?.Invoke(this, replaced, weapon);
            SelectWeapon(weaponID);
            replaced.Destroy();
            m_weapons.Remove(replacedID);
            return;
        }
        OnCollectWeapon?.Invoke(this, weapon);
        SelectWeapon(weaponID);
    }

    public virtual void SelectWeapon(int id)
    {
        if (!m_weapons.TryGetValue(id, out Weapon? weapon))
            return;
        SelectedWeapon?.Select(false);
        SelectedWeapon = weapon;
        weapon.Select(true);
        OnSelectWeapon?.Invoke(this, weapon);
    }

    public virtual void DropWeapon(int weaponID)
    {
        if (!m_weapons.TryGetValue(weaponID, out Weapon? weapon))
            return;
        if (SelectedWeapon == weapon)
            SelectedWeapon = null;
        OnDropWeapon?.Invoke(this, weapon);
        weapon.Destroy();
        m_weapons.Remove(weaponID);
    }

    public void UpdateAmmo(int weaponID, int ammo)
    {
        if (m_weapons.TryGetValue(weaponID, out Weapon? weapon))
            weapon.SetAmmo(ammo);
    }

    private Weapon? CreateWeapon(int weaponID, int ammo)
    {
        WeaponRow? row = Services.Weapons.FirstOrDefault(w => w.ID == weaponID);
        if (row == null)
        {
            Session.RefusedInput.Error($"Weapon {weaponID} of {PlayerName} is not in the weapon table.");
            return null;
        }
        WeaponItemRow? skin = row.SkinSlot is { } skinSlot ? Progression.Loadout.Get<WeaponItemRow>(skinSlot.ID, m_loadout) : null;
        WeaponFXItemRow? effects = row.FXSlot is { } fxSlot ? Progression.Loadout.Get<WeaponFXItemRow>(fxSlot.ID, m_loadout) : null;
        return new Weapon(this, skin, effects, ammo, row, WeaponNode);
    }
}
