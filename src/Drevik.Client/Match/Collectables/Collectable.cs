using Drevik.Client.Match.Hook;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match.Collectables;

/// <summary>
/// A pickup the server put into the arena. Stepping onto it takes it at once when it is taken automatically,
/// or offers it (a weapon that needs a slot) while the local character stands on it; taking it hides it at
/// once, before the server answers.
/// </summary>
public sealed class Collectable : Component
{
    /// <summary>Where the local character's feet stand on the pickup.</summary>
    public static readonly UprightVolume Touch = new(1.0f, 1.2f, 1.2f);
    private const float HoverOffset = 0.55f;
    private const float HoverAmplitude = 0.12f;
    private const float HoverSeconds = 1.4f;
    private const float DegreesPerSecond = 70f;

    private MatchServices m_services = null!;
    private IReadOnlyDictionary<int, Collectable> m_laid = null!;
    private Transform m_content = null!;
    private Color m_glow;
    private LocalPlayer? m_pendingPlayer;
    private VolumePresence m_touch;

    /// <summary>The server's ID of this pickup.</summary>
    public int InstanceID { get; private set; }

    public CollectableRow Data { get; private set; } = null!;

    public bool HasBeenCollected { get; private set; }

    /// <summary>
    /// The pickup of a spawn message, of the type <paramref name="row"/>, under <paramref name="parent"/>; it is
    /// touched by the services' local character and offers one of the <paramref name="laid"/> ones instead when left.
    /// </summary>
    public static Collectable Create(SpawnCollectable message, CollectableRow row, Transform parent, MatchServices services,
        IReadOnlyDictionary<int, Collectable> laid)
    {
        GameObject root = parent.GameObject.CreateChild(row.IDText ?? "Collectable");
        root.Transform.Position = message.Position.ToEngine();
        var collectable = root.AddComponent(new Collectable { InstanceID = message.ID, Data = row, m_services = services, m_laid = laid });
        GameObject content = root.CreateChild("Content");
        collectable.m_content = content.Transform;
        collectable.m_glow = CollectableModels.Build(content, row.Prefab);
        HookGrip.Add(root, new Vector3(0, HoverOffset, 0));
        return collectable;
    }

    /// <summary>Removes every pickup of the scene.</summary>
    public static void DestroyAll(Scene scene)
    {
        foreach (Collectable collectable in scene.FindComponents<Collectable>())
            collectable.GameObject.Destroy();
    }

    /// <summary>Taken: a burst where it lay, the offer withdrawn, the object gone.</summary>
    public void PickUp()
    {
        if (HasBeenCollected)
            return;
        HasBeenCollected = true;
        ShardBurst.Play(Scene, m_content.Position, m_glow, shards: 8, speed: 2f);
        if (m_pendingPlayer is { } player && player.PendingCollectable == this)
            player.SetPendingCollectable(null);
        GameObject.Destroy();
    }

    internal void SetPending(LocalPlayer? player) => m_pendingPlayer = player;

    /// <summary>The local character stands on it.</summary>
    public bool IsTouched => m_touch.Inside;

    protected override void FixedUpdate()
    {
        LocalPlayer? local = m_services.LocalPlayer();
        (bool entered, bool left) = m_touch.Update(!HasBeenCollected && local != null && Touch.Contains(Transform.Position, local.Transform.Position));
        if (entered)
            Entered(local!);
        else if (left && local != null && !Data.AutoCollect && local.PendingCollectable == this)
            local.SetPendingCollectable(OfferedInstead(local));
    }

    protected override void Update()
    {
        float t = (float)Time.Time;
        m_content.LocalPosition = new Vector3(0, HoverOffset + HoverAmplitude * MathF.Sin(t * MathF.PI / HoverSeconds), 0);
        m_content.LocalRotation = Euler.ToQuaternion(0f, t * DegreesPerSecond, 0f);
    }

    /// <summary>Walking off one of two overlapping offers leaves the other one on offer.</summary>
    private Collectable? OfferedInstead(LocalPlayer local) =>
        m_laid.Values.FirstOrDefault(other => other != this && other is { IsDestroyed: false, IsTouched: true, HasBeenCollected: false }
            && local.CanCollect(other.Data) && !local.ShouldAutoCollect(other.Data));

    private void Entered(LocalPlayer local)
    {
        if (!local.CanCollect(Data))
            return;
        if (local.ShouldAutoCollect(Data))
            local.Collect(this, null);
        else
            local.SetPendingCollectable(this);
    }
}
