using Drevik.Client.Match.Collectables;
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
        m_collectables.Clear();
        foreach (SpawnCollectable spawn in state.Collectables)
            OnSpawnCollectable(spawn);
    }

    private void OnSpawnCollectable(SpawnCollectable message)
    {
        if (!AdmitsCollectable(message))
            return;
        if (m_collectables.Remove(message.ID, out Collectable? old) && !old.IsDestroyed)
            old.GameObject.Destroy();
        if (Collectable.Create(message, m_collectablesRoot!.Transform) is { } collectable)
            m_collectables[message.ID] = collectable;
    }

    /// <summary>Taken by someone: shown taken, unless this client took it already.</summary>
    private void OnRemoveCollectable(RemoveCollectable message)
    {
        if (!m_collectables.Remove(message.ID, out Collectable? collectable))
            return;
        if (!collectable.IsDestroyed && !collectable.GameObject.IsDestroyPending)
            collectable.PickUp();
    }
}
