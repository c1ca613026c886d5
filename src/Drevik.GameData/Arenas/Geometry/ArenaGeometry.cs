using System.Numerics;

namespace Drevik.Data.Arenas.Geometry;

/// <summary>Ray and point queries against an arena's blocks, without the engine: sight lines and ground
/// tests for the server's bots and for the layout checks. The engine's physics stays the authority on
/// how characters actually move.</summary>
public sealed class ArenaGeometry
{
    private readonly SolidVolume[] m_volumes;

    public ArenaGeometry(IReadOnlyList<Block> blocks)
    {
        Blocks = blocks;
        m_volumes = blocks.Select(SolidVolume.Of).ToArray();
    }

    public IReadOnlyList<Block> Blocks { get; }

    /// <summary>World bounds of block <paramref name="index"/>.</summary>
    public Aabb BoundsOf(int index) => m_volumes[index].Bounds;

    /// <summary>The nearest surface along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-6f) || !(maxDistance >= 0f))
        {
            return false;
        }
        direction /= length;
        var inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        var best = maxDistance;
        var found = -1;
        var bestNormal = Vector3.Zero;
        for (var i = 0; i < m_volumes.Length; i++)
        {
            var volume = m_volumes[i];
            if (volume.Bounds.IntersectsRay(origin, inverse, best)
                && volume.Raycast(origin, direction, best, out var distance, out var normal)
                && (found < 0 || distance < best))
            {
                best = distance;
                bestNormal = normal;
                found = i;
            }
        }
        if (found < 0)
        {
            return false;
        }
        hit = new RayHit(best, origin + direction * best, bestNormal, found);
        return true;
    }

    /// <summary>The first surface on the segment from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RayHit hit) =>
        Raycast(from, to - from, Vector3.Distance(from, to), out hit);

    public bool HasLineOfSight(Vector3 from, Vector3 to) => !Linecast(from, to, out _);

    /// <summary>True when the point lies inside a block by more than <paramref name="margin"/>.</summary>
    public bool IsInsideSolid(Vector3 point, float margin = 0.01f)
    {
        foreach (var volume in m_volumes)
        {
            if (volume.Bounds.Contains(point) && volume.Contains(point, margin))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The surface straight below the point, at most <paramref name="maxDrop"/> down.</summary>
    public bool TryFindGround(Vector3 point, float maxDrop, out RayHit hit) =>
        Raycast(point, -Vector3.UnitY, maxDrop, out hit);

    /// <summary>Follows a thrown body (free fall from <paramref name="start"/> with the given velocity, slowed by
    /// <paramref name="drag"/> per second as the physics steps slow a body) until it meets a surface or
    /// <paramref name="maxTime"/> runs out; <paramref name="time"/> is when it hit.</summary>
    public bool ArcCast(Vector3 start, Vector3 velocity, float gravity, float drag, float maxTime, out RayHit hit, out float time)
    {
        const float Step = 0.02f;
        var position = start;
        for (time = 0f; time < maxTime; time += Step)
        {
            var slowed = velocity * MathF.Max(0f, 1f - drag * Step) - new Vector3(0f, gravity * Step, 0f);
            // The mean of the step's two speeds: exact for a free fall, close to the physics steps with drag.
            var next = position + (velocity + slowed) * (0.5f * Step);
            velocity = slowed;
            if (Linecast(position, next, out hit))
            {
                time += Step * hit.Distance / MathF.Max(Vector3.Distance(position, next), 1e-6f);
                return true;
            }
            position = next;
        }
        hit = default;
        return false;
    }
}
