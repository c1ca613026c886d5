/*
 * Keeps a steady rain of physics bodies going while capping their number. FixedUpdate acts as a
 * timer: when it is due, it destroys the oldest body if the queue is full and adds the one Spawn
 * builds. The queue runs from oldest to newest, which is what Newest relies on when it reads the
 * last entry.
 */
using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Engine.Rendering;

namespace EngineSample;

/// <summary>Drops a body every few frames from above the arena, alternating team colours and shapes.</summary>
internal sealed class BodySpawner : Component
{
    private const int MaxBodies = 80;
    /// <summary>
    /// The colliders in Spawn repeat these sizes, so change both together.
    /// </summary>
    private static readonly Mesh s_cube = Mesh.CreateCube(1f);
    private static readonly Mesh s_ball = Mesh.CreateSphere(0.5f);
    private static readonly Mesh s_capsule = Mesh.CreateCapsule(0.4f, 1.6f);
    private readonly Queue<GameObject> m_bodies = new();
    /// <summary>
    /// The fixed seed repeats the same drops on each run, as long as Spawn draws its numbers in the
    /// same order.
    /// </summary>
    private readonly Random m_random = new(7);
    private double m_next;
    private int m_count;

    /// <summary>The body dropped last, while it exists.</summary>
    public GameObject? Newest => m_bodies.Count > 0 && !m_bodies.Last().IsDestroyed ? m_bodies.Last() : null;

    protected override void FixedUpdate()
    {
        if (Time.Time < m_next)
            return;
        m_next = Time.Time + 0.15;
        // Removing before adding keeps the queue at 80 or fewer. With 0.15 seconds between drops,
        // a body lasts at least about 12 seconds.
        if (m_bodies.Count >= MaxBodies)
            m_bodies.Dequeue().Destroy();
        m_bodies.Enqueue(Spawn(m_count++));
    }

    private GameObject Spawn(int index)
    {
        GameObject body = Scene.CreateObject($"Body {index}");
        body.Transform.Position = new Vector3(m_random.NextSingle() * 16 - 8, 12 + m_random.NextSingle() * 4, m_random.NextSingle() * 16 - 8);
        body.Transform.EulerAngles = new Vector3(m_random.NextSingle() * 360, m_random.NextSingle() * 360, 0);
        // Colour alternates by two and shape by three, so the pairs repeat every six bodies: index
        // 4 is a blue ball of mass 2.
        Color color = index % 2 == 0 ? ArenaScene.Blue : ArenaScene.Red;
        (Mesh mesh, Collider collider) = (index % 3) switch
        {
            0 => (s_cube, (Collider)new BoxCollider()),
            1 => (s_ball, new SphereCollider { Radius = 0.5f }),
            _ => (s_capsule, new CapsuleCollider { Radius = 0.4f, Height = 1.6f }),
        };
        body.AddComponent(new MeshRenderer { Mesh = mesh, Material = Material.Lit(color) });
        body.AddComponent(collider);
        body.AddComponent(new Rigidbody { Mass = 1 + index % 3 });
        body.AddComponent(new TrailRenderer { Lifetime = 0.35f, StartWidth = 0.35f, StartColor = color.WithAlpha(0.7f), EndColor = color.WithAlpha(0f) });
        body.AddComponent(new ImpactBurst(color));
        return body;
    }
}
