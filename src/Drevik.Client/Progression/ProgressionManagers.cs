using Drevik.Engine;

namespace Drevik.Client.Progression;

/// <summary>The progression mirrors, made with the other game managers, the tree first so its producers find it.</summary>
public static class ProgressionManagers
{
    public static void Create(GameObject managers)
    {
        managers.CreateChild(nameof(Notifications)).AddComponent<Notifications>();
        managers.CreateChild(nameof(Inventory)).AddComponent<Inventory>();
        managers.CreateChild(nameof(Loadout)).AddComponent<Loadout>();
        managers.CreateChild(nameof(InventoryNotifications)).AddComponent<InventoryNotifications>();
        managers.CreateChild(nameof(AccountSystem)).AddComponent<AccountSystem>();
        managers.CreateChild(nameof(XPLevels)).AddComponent<XPLevels>();
    }
}
