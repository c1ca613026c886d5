using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Drevik.Engine.Physics;

/// <summary>
/// Rays and sphere casts walk Jitter's broadphase tree themselves, nearest box first, and test each shape with
/// <see cref="ShapeCasts"/>: exact on triangle edges, quick for the shapes characters are made of, and free of
/// allocation.
/// </summary>
public sealed partial class PhysicsWorld
{
    private static readonly IComparer<RaycastHit> s_byDistance = Comparer<RaycastHit>.Create((a, b) => a.Distance.CompareTo(b.Distance));

    private int[] m_castStack = new int[64];

    private bool CastNearest(Vector3 origin, Vector3 direction, float radius, float maxDistance, LayerMask? mask,
        QueryTriggers triggers, out RaycastHit hit)
    {
        hit = default;
        return Prepare(ref direction) && Walk(origin, direction, radius, Limit(maxDistance), mask ?? LayerMask.Everything, triggers, null, ref hit);
    }

    private int CastAll(Vector3 origin, Vector3 direction, float radius, float maxDistance, LayerMask? mask,
        QueryTriggers triggers, List<RaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int first = results.Count;
        RaycastHit unused = default;
        if (!Prepare(ref direction) || !Walk(origin, direction, radius, Limit(maxDistance), mask ?? LayerMask.Everything, triggers, results, ref unused))
            return 0;
        results.Sort(first, results.Count - first, s_byDistance);
        return results.Count - first;
    }

    /// <summary>
    /// Visits the tree boxes the cast passes through, nearest first. With no <paramref name="all"/> list it keeps the
    /// nearest hit and skips boxes beyond it; with one, it collects each collider once at its nearest hit.
    /// </summary>
    private bool Walk(Vector3 origin, Vector3 direction, float radius, float limit, LayerMask mask, QueryTriggers triggers,
        List<RaycastHit>? all, ref RaycastHit nearest)
    {
        DynamicTree tree = m_world.DynamicTree;
        if (tree.Root < 0)
            return false;
        ReadOnlySpan<DynamicTree.Node> nodes = tree.Nodes;
        var line = new CastLine(origin, direction, radius);
        bool found = false;
        int top = 0;
        m_castStack[top++] = tree.Root;
        while (top > 0)
        {
            ref readonly DynamicTree.Node node = ref nodes[m_castStack[--top]];
            if (node.IsLeaf)
            {
                if (node.Proxy is RigidBodyShape shape && m_shapes.TryGetValue(shape, out Collider? collider)
                    && Accepts(collider, mask, triggers)
                    && ShapeCasts.Cast(shape, origin, direction, radius, limit, out float distance, out Vector3 point, out Vector3 normal))
                {
                    var hit = new RaycastHit(collider, point, normal, distance);
                    found = true;
                    if (all == null)
                    {
                        nearest = hit;
                        limit = distance;
                    }
                    else
                    {
                        KeepNearestPerCollider(all, hit);
                    }
                }
                continue;
            }
            float left = Enter(in nodes[node.Left].ExpandedBox, line, limit);
            float right = Enter(in nodes[node.Right].ExpandedBox, line, limit);
            if (top + 2 > m_castStack.Length)
                Array.Resize(ref m_castStack, m_castStack.Length * 2);
            // Push the farther box first so the nearer one is looked at first and may shorten the cast.
            if (left <= right)
            {
                PushIfHit(right, node.Right, ref top);
                PushIfHit(left, node.Left, ref top);
            }
            else
            {
                PushIfHit(left, node.Left, ref top);
                PushIfHit(right, node.Right, ref top);
            }
        }
        return found;
    }

    private void PushIfHit(float enter, int node, ref int top)
    {
        if (enter < float.PositiveInfinity)
            m_castStack[top++] = node;
    }

    private static void KeepNearestPerCollider(List<RaycastHit> all, RaycastHit hit)
    {
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].Collider != hit.Collider)
                continue;
            if (hit.Distance < all[i].Distance)
                all[i] = hit;
            return;
        }
        all.Add(hit);
    }

    /// <summary>Where the cast enters the box grown by its radius, or infinity when it misses within the limit.</summary>
    private static float Enter(in TreeBox box, in CastLine line, float limit)
    {
        float enter = 0f, exit = limit;
        return Slab(box.Min.X - line.Radius, box.Max.X + line.Radius, line.Origin.X, line.Inverse.X, ref enter, ref exit)
            && Slab(box.Min.Y - line.Radius, box.Max.Y + line.Radius, line.Origin.Y, line.Inverse.Y, ref enter, ref exit)
            && Slab(box.Min.Z - line.Radius, box.Max.Z + line.Radius, line.Origin.Z, line.Inverse.Z, ref enter, ref exit)
            ? enter : float.PositiveInfinity;
    }

    /// <summary>Narrows [enter, exit] to the part of the cast between two planes; faces count as inside.</summary>
    private static bool Slab(float min, float max, float origin, float inverse, ref float enter, ref float exit)
    {
        if (float.IsInfinity(inverse))
            return origin >= min && origin <= max; // along the planes: in or out for the whole cast
        float t1 = (min - origin) * inverse, t2 = (max - origin) * inverse;
        enter = MathF.Max(enter, MathF.Min(t1, t2));
        exit = MathF.Min(exit, MathF.Max(t1, t2));
        return enter <= exit;
    }

    /// <summary>A cast's line with its reciprocal direction (infinite along axes it does not move on).</summary>
    private readonly struct CastLine(Vector3 origin, Vector3 direction, float radius)
    {
        public readonly Vector3 Origin = origin;
        public readonly Vector3 Inverse = new(Reciprocal(direction.X), Reciprocal(direction.Y), Reciprocal(direction.Z));
        public readonly float Radius = radius;

        private static float Reciprocal(float v) => MathF.Abs(v) < 1e-12f ? float.PositiveInfinity : 1f / v;
    }
}
