using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>A pickup lying in an arena: a health pack, or ammunition (which hands over the weapon when not held).</summary>
public sealed class CollectableRow : BaseRow
{
    public enum CollectableType
    {
        HP = 0,
        Ammo = 1,
    }

    [Unique]
    public int ID;
    public string? IDText;
    public CollectableType Type;
    public WeaponRow? Weapon;

    /// <summary>Health or shots it gives.</summary>
    [Range(0, 10000)]
    public int Count;

    /// <summary>It is taken only while the player's health or ammunition is below this.</summary>
    [Range(0, 10000)]
    public int CountLimit;

    /// <summary>Seconds until it appears again after a pickup.</summary>
    [Range(0, 3600)]
    public float RespawnTime;
    public bool AutoCollect;
    [Resource("Resources/Prefabs/Collectables")]
    public string? Prefab;
}
