using Drevik.Client.Match.Collectables;
using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Protocol.Match;

namespace Drevik.Client.Match;

public sealed partial class LocalPlayer
{
    /// <summary>The pickup on offer changed: its row, or none when the offer ended.</summary>
    public static event Action<CollectableRow?>? OnPendingCollectable;

    /// <summary>The pickup the character stands on that it could take by giving up a weapon, or none.</summary>
    public Collectable? PendingCollectable { get; private set; }

    /// <summary>Health only below the pack's limit; ammunition only below the crate's (none held counts as 0).</summary>
    public bool CanCollect(CollectableRow row) => row.Type switch
    {
        CollectableRow.CollectableType.HP => Health < row.CountLimit,
        CollectableRow.CollectableType.Ammo => Ammo(row.Weapon?.ID ?? -1) < row.CountLimit,
        _ => true,
    };

    /// <summary>Taken without asking unless it is a new weapon and every slot is full.</summary>
    public bool ShouldAutoCollect(CollectableRow row)
    {
        if (row.AutoCollect)
            return true;
        if (Weapons.Count >= Services.Config.WeaponSlots)
            return row.Weapon != null && Weapons.ContainsKey(row.Weapon.ID);
        return true;
    }

    /// <summary>Asks the server for the pickup and shows it taken at once.</summary>
    public void Collect(Collectable collectable, int? replaceWeapon)
    {
        Services.Session.Send(new PickUpCollectable { ID = collectable.InstanceID, ReplaceWeapon = replaceWeapon }, Channel.Type.Reliable);
        collectable.PickUp();
    }

    public void SetPendingCollectable(Collectable? collectable)
    {
        PendingCollectable?.SetPending(null);
        PendingCollectable = collectable;
        collectable?.SetPending(this);
        OnPendingCollectable?.Invoke(collectable is { IsDestroyed: false } ? collectable.Data : null);
    }

    /// <summary>Takes the pickup on offer, giving up <paramref name="replaceID"/> for it.</summary>
    public void CollectPending(int? replaceID)
    {
        if (PendingCollectable is not { } pending)
            return;
        SetPendingCollectable(null);
        Collect(pending, replaceID);
    }
}
