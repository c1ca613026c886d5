using Vector2 = System.Numerics.Vector2;
using Drevik.Data.Arenas;
using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Bots;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Combat;

/// <summary>
/// The pickups of one arena: one at each of its spots, gone while taken and back after its row's respawn time. A
/// player takes one only standing on it and only when it can use it (health below the row's limit, or ammunition
/// below it); a weapon it does not hold needs a free slot or a weapon given up for it.
/// </summary>
public sealed class PickupField
{
    /// <summary>How far from a pickup a player's reported feet may be (the client's touch, plus movement since).</summary>
    public const float Reach = 2.5f;

    private readonly List<Spot> m_spots = [];

    /// <param name="arena">The arena whose spots hold the pickups.</param>
    /// <param name="rows">The collectable table; spots naming no row hold nothing.</param>
    public PickupField(Arena arena, IReadOnlyList<CollectableRow> rows)
    {
        foreach (CollectableSpot spot in arena.Collectables)
        {
            if (rows.FirstOrDefault(row => row.ID == spot.TypeId) is { } row)
            {
                m_spots.Add(new Spot(m_spots.Count + 1, row, spot.Position));
            }
        }
    }

    /// <summary>What is lying in the arena now, as a newcomer is told.</summary>
    public CollectableState State(NanoTime now)
    {
        var state = new CollectableState();
        state.Collectables.AddRange(m_spots.Where(spot => spot.IsPresent(now)).Select(spot => spot.Message));
        return state;
    }

    /// <summary>Pickups whose time came to appear again since the last call; each to be announced.</summary>
    public IEnumerable<SpawnCollectable> Respawned(NanoTime now)
    {
        foreach (Spot spot in m_spots)
        {
            if (spot.TakenUntil is { } until && now >= until)
            {
                spot.TakenUntil = null;
                yield return spot.Message;
            }
        }
    }

    /// <summary>Fills <paramref name="into"/> with the pickups present now, for bots looking for one; a list the caller reuses each tick.</summary>
    public void Present(NanoTime now, List<BotPickup> into)
    {
        into.Clear();
        foreach (Spot spot in m_spots)
        {
            if (spot.IsPresent(now))
            {
                into.Add(new BotPickup(spot.ID, spot.Row, spot.Position));
            }
        }
    }

    /// <summary>
    /// A player standing at <paramref name="feet"/> with <paramref name="health"/> and <paramref name="arsenal"/> asks
    /// for pickup <paramref name="id"/>. Null when it may not have it; else what it gets, the pickup then gone.
    /// </summary>
    public Pickup? Take(int id, int? replaceWeapon, Vector3 feet, float health, Arsenal arsenal, int weaponSlots, NanoTime now)
    {
        Spot? spot = m_spots.Find(s => s.ID == id);
        if (spot is null || !spot.IsPresent(now) || !Near(feet, spot.Position))
        {
            return null;
        }

        CollectableRow row = spot.Row;
        Pickup? pickup = row.Type switch
        {
            CollectableRow.CollectableType.HP when health < row.CountLimit => new Pickup(id, row, MathF.Min(row.CountLimit, health + row.Count) - health, null, null),
            CollectableRow.CollectableType.Ammo when row.Weapon is { } weapon => Ammunition(row, weapon, replaceWeapon, arsenal, weaponSlots, id),
            _ => null,
        };
        if (pickup is not null)
        {
            spot.TakenUntil = now + NanoTime.Seconds(row.RespawnTime);
        }

        return pickup;
    }

    private static Pickup? Ammunition(CollectableRow row, WeaponRow weapon, int? replaceWeapon, Arsenal arsenal, int weaponSlots, int id)
    {
        int held = arsenal.AmmoOf(weapon.ID);
        if (held >= row.CountLimit)
        {
            return null;
        }

        int ammo = Math.Max(held, Math.Min(held + row.Count, row.CountLimit));
        if (arsenal.Holds(weapon.ID))
        {
            return new Pickup(id, row, 0f, null, ammo);
        }

        if (arsenal.Count < weaponSlots)
        {
            return new Pickup(id, row, 0f, (weapon, null), ammo);
        }

        return replaceWeapon is { } given && arsenal.Holds(given) ? new Pickup(id, row, 0f, (weapon, given), ammo) : null;
    }

    private static bool Near(Vector3 feet, Vector3 spot) =>
        MathF.Abs(feet.Y - spot.Y) < Reach && new Vector2(feet.X - spot.X, feet.Z - spot.Z).Length() < Reach;

    private sealed class Spot(int id, CollectableRow row, Vector3 position)
    {
        public int ID { get; } = id;

        public CollectableRow Row { get; } = row;

        public Vector3 Position { get; } = position;

        public NanoTime? TakenUntil { get; set; }

        public bool IsPresent(NanoTime now) => TakenUntil is not { } until || now >= until;

        public SpawnCollectable Message => new() { ID = ID, TypeID = Row.ID, Position = Position.ToProto() };
    }
}
