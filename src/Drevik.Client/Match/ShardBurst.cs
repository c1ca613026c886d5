/*
 * Play builds a root object at the given point with one child box per shard and stores each
 * shard's velocity and spin. Update then moves the shards by simple integration, without physics
 * bodies, and destroys the root when Duration is over.
 */
using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match;

/// <summary>
/// A burst of glowing shards that fly apart, fall and shrink away: where a character falls, where a pickup
/// is taken.
/// </summary>
public sealed class ShardBurst : Component
{
    public const float Duration = 1.1f;
    private const float Gravity = 14f;

    private readonly List<(Transform Shard, Vector3 Velocity, Vector3 Spin)> m_shards = [];
    private float m_age;

    public static ShardBurst Play(Scene scene, Vector3 centre, Color color, int shards = 14, float speed = 3.5f)
    {
        GameObject root = scene.CreateObject("ShardBurst");
        root.Transform.Position = centre;
        var effect = root.AddComponent<ShardBurst>();
        var material = new Material { Color = Color.White, Emission = 0.6f };
        // Seeded from the centre's X and Z, so the same spot repeats the same pattern. The
        // unchecked cast keeps a large product from throwing.
        var random = new Random(unchecked((int)(centre.X * 73856093) ^ (int)(centre.Z * 19349663)));
        for (int i = 0; i < shards; i++)
        {
            GameObject shard = root.CreateChild("Shard");
            float size = 0.08f + (float)random.NextDouble() * 0.12f;
            shard.AddComponent(new MeshRenderer { Mesh = ModelMeshes.Box(new Vector3(size)), Material = material, Color = color, Shadows = ShadowMode.Off });
            // Even spacing plus a jitter below 0.4 radians: 14 shards stand about 0.45 apart, so
            // neighbours do not swap places.
            float angle = MathF.Tau * i / shards + (float)random.NextDouble() * 0.4f;
            // The upward part is 0.85 to 1.7 times speed, about 3 to 6 at the default 3.5.
            var velocity = new Vector3(MathF.Cos(angle) * speed, speed * (0.85f + (float)random.NextDouble() * 0.85f), MathF.Sin(angle) * speed);
            var spin = new Vector3((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble()) * 540f;
            effect.m_shards.Add((shard.Transform, velocity, spin));
        }
        return effect;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        m_age += dt;
        if (m_age >= Duration)
        {
            GameObject.Destroy();
            return;
        }
        // Falls from 1 towards 0, for example 0.5 at an age of 0.55; the return above keeps it
        // positive.
        float scale = 1f - m_age / Duration;
        for (int i = 0; i < m_shards.Count; i++)
        {
            (Transform shard, Vector3 velocity, Vector3 spin) = m_shards[i];
            velocity.Y -= Gravity * dt;
            shard.LocalPosition += velocity * dt;
            shard.LocalRotation = Euler.ToQuaternion(spin * m_age);
            shard.LocalScale = new Vector3(scale);
            // The tuple was copied out of the list, so the new velocity must be written back or
            // gravity would not build up.
            m_shards[i] = (shard, velocity, spin);
        }
    }
}
