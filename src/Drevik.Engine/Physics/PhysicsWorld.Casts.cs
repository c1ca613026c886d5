using System.Numerics;
using System.Runtime.Intrinsics;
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
        int first = all?.Count ?? 0;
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
                        KeepNearestPerCollider(all, first, hit);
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

    private static void KeepNearestPerCollider(List<RaycastHit> all, int first, RaycastHit hit)
    {
        for (int i = first; i < all.Count; i++)
        {
            if (all[i].Collider != hit.Collider)
                continue;
            if (hit.Distance < all[i].Distance)
                all[i] = hit;
            return;
        }
        all.Add(hit);
    }

    /// <summary>
    /// Where the cast enters the box grown by its radius, or infinity when it misses within the limit: the slab test,
    /// four lanes at once. Along an axis the cast does not move on, the box is all or nothing, faces counting as inside.
    /// </summary>
    private static float Enter(in TreeBox box, in CastLine line, float limit)
    {
        Vector128<float> min = box.VectorMin - line.Radius - line.Origin;
        Vector128<float> max = box.VectorMax + line.Radius - line.Origin;
        Vector128<float> t1 = min * line.Inverse, t2 = max * line.Inverse;
        Vector128<float> near = Vector128.Min(t1, t2), far = Vector128.Max(t1, t2);
        Vector128<float> inside = Vector128.LessThanOrEqual(min, Vector128<float>.Zero) & Vector128.GreaterThanOrEqual(max, Vector128<float>.Zero);
        near = Vector128.ConditionalSelect(line.Parallel, Vector128.ConditionalSelect(inside, s_minusInfinity, s_infinity), near);
        far = Vector128.ConditionalSelect(line.Parallel, Vector128.ConditionalSelect(inside, s_infinity, s_minusInfinity), far);
        float enter = MathF.Max(0f, MathF.Max(near[0], MathF.Max(near[1], near[2])));
        float exit = MathF.Min(limit, MathF.Min(far[0], MathF.Min(far[1], far[2])));
        return enter <= exit ? enter : float.PositiveInfinity;
    }

    private static readonly Vector128<float> s_infinity = Vector128.Create(float.PositiveInfinity);
    private static readonly Vector128<float> s_minusInfinity = Vector128.Create(float.NegativeInfinity);

    /// <summary>A cast's line as four-lane vectors, with its reciprocal direction and the axes it does not move on.</summary>
    private readonly struct CastLine
    {
        public readonly Vector128<float> Origin;
        public readonly Vector128<float> Inverse;
        public readonly Vector128<float> Parallel;
        public readonly Vector128<float> Radius;

        public CastLine(Vector3 origin, Vector3 direction, float radius)
        {
            Origin = origin.AsVector128();
            Vector128<float> d = direction.AsVector128();
            Parallel = Vector128.LessThan(Vector128.Abs(d), Vector128.Create(1e-12f));
            // Parallel lanes are chosen by the mask; 1 stands in there so no lane divides by zero.
            Inverse = Vector128<float>.One / Vector128.ConditionalSelect(Parallel, Vector128<float>.One, d);
            Radius = Vector128.Create(radius);
        }
    }
}
