using Drevik.Client.Match.Hook;
using Drevik.Data;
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
    /// <summary>How close the local character's feet come to stand on the pickup.</summary>
    public const float TouchRadius = 1.0f;
    private const float HoverOffset = 0.55f;
    private const float HoverAmplitude = 0.12f;
    private const float HoverSeconds = 1.4f;
    private const float DegreesPerSecond = 70f;

    private Transform m_content = null!;
    private Color m_glow;
    private LocalPlayer? m_pendingPlayer;
    private bool m_touching;

    /// <summary>The server's ID of this pickup.</summary>
    public int InstanceID { get; private set; }

    public CollectableRow Data { get; private set; } = null!;

    public bool HasBeenCollected { get; private set; }

    /// <summary>The pickup of a spawn message, under <paramref name="parent"/>; none for a row that does not exist.</summary>
    public static Collectable? Create(SpawnCollectable message, Transform parent)
    {
        CollectableRow? row = Array.Find(GameData.Collectables, r => r.ID == message.TypeID);
        if (row == null)
        {
            Log.Error($"Collectable {message.ID} has the unknown type {message.TypeID}.");
            return null;
        }
        GameObject root = parent.GameObject.CreateChild(row.IDText ?? "Collectable");
        root.Transform.Position = message.Position.ToEngine();
        var collectable = root.AddComponent(new Collectable { InstanceID = message.ID, Data = row });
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

    protected override void FixedUpdate()
    {
        LocalPlayer? local = PlayerSystem.Instance?.LocalPlayer;
        bool touching = !HasBeenCollected && local != null && Touches(local.Transform.Position);
        if (touching && !m_touching)
            Entered(local!);
        else if (!touching && m_touching && local != null && !Data.AutoCollect && local.PendingCollectable == this)
            local.SetPendingCollectable(null);
        m_touching = touching;
    }

    protected override void Update()
    {
        float t = (float)Time.Time;
        m_content.LocalPosition = new Vector3(0, HoverOffset + HoverAmplitude * MathF.Sin(t * MathF.PI / HoverSeconds), 0);
        m_content.LocalRotation = Euler.ToQuaternion(0f, t * DegreesPerSecond, 0f);
    }

    private bool Touches(Vector3 feet)
    {
        Vector3 offset = feet - Transform.Position;
        return MathF.Abs(offset.Y) < 1.2f && offset.X * offset.X + offset.Z * offset.Z < TouchRadius * TouchRadius;
    }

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
