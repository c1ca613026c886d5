/*
 * Tracks the arena's pickups by the ID the server gives them. A full list empties the registry and
 * refills it through the same path as a single spawn, so both get the same checks. A removal takes
 * the entry out first and then plays the pickup as taken.
 */
using Drevik.Client.Match.Collectables;
using Drevik.Client.Session;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Protocol.Match;

namespace Drevik.Client.Match;

public sealed partial class PlayerSystem
{
    private readonly Dictionary<int, Collectable> m_collectables = [];
    private GameObject? m_collectablesRoot;

    public IReadOnlyDictionary<int, Collectable> Collectables => m_collectables;

    private void CreateCollectablesRoot() => m_collectablesRoot = Scene.CreateObject("Collectables");

    /// <summary>The full list: whatever lay in the arena goes, and these come.</summary>
    private void OnCollectableState(CollectableState state)
    {
        Collectable.DestroyAll(Scene);
        // Emptied before the refill because AdmitsCollectable counts the entries against
        // MaxCollectables.
        m_collectables.Clear();
        foreach (SpawnCollectable spawn in state.Collectables)
            OnSpawnCollectable(spawn);
    }

    private void OnSpawnCollectable(SpawnCollectable message)
    {
        // Checked before the old entry is touched, so a refused message leaves the pickup with
        // that ID in place.
        if (!AdmitsCollectable(message))
            return;
        if (m_collectables.Remove(message.ID, out Collectable? old) && !old.IsDestroyed)
            old.GameObject.Destroy();
        CollectableRow? row = Services.Collectables.FirstOrDefault(r => r.ID == message.TypeID);
        if (row == null)
        {
            RefusedInput.Warn($"Collectable {message.ID} has the unknown type {message.TypeID}.");
            return;
        }
        m_collectables[message.ID] = Collectable.Create(message, row, m_collectablesRoot!.Transform, Services, m_collectables);
    }

    /// <summary>Taken by someone: shown taken, unless this client took it already.</summary>
    private void OnRemoveCollectable(RemoveCollectable message)
    {
        // An ID that is not registered, such as a repeated removal, is ignored.
        if (!m_collectables.Remove(message.ID, out Collectable? collectable))
            return;
        if (!collectable.IsDestroyed && !collectable.GameObject.IsDestroyPending)
            collectable.PickUp();
    }
}
