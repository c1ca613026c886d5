/*
 * Answers questions about the colliders in the world. Rays and sphere sweeps are thin wrappers
 * round CastNearest and CastAll, which walk the tree themselves, while the capsule sweep uses the
 * tree's own sweep with filter delegates. The overlap methods each build a query shape and a
 * bounding box and hand them to Overlap, which narrows the tree's candidates down to real
 * contacts. Capsule sweeps and overlaps keep their settings and candidates in fields, so two of
 * them must not run at once on the same world.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Drevik.Engine.Physics;

/// <summary>
/// Casts and overlaps. A cast that starts inside a collider does not hit that collider; hit normals face the caster.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Cast length used when maxDistance is infinite or NaN, so casts work with a finite limit.
    /// </summary>
    private const float Unbounded = 1e7f;

    private readonly DynamicTree.SweepCastFilterPre m_sweepPre;
    private readonly DynamicTree.SweepCastFilterPost m_sweepPost;
    private readonly List<IDynamicTreeProxy> m_overlapCandidates = [];
    /// <summary>
    /// Filter settings of the running query. QueryPreFilter receives only a proxy, so these must be
    /// set before each capsule sweep or overlap.
    /// </summary>
    private LayerMask m_queryMask;
    private QueryTriggers m_queryTriggers;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.Ignore) =>
        CastNearest(origin, direction, 0f, maxDistance, mask, triggers, out hit);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, LayerMask? mask = null,
        QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, mask, triggers);

    /// <summary>True when something lies on the segment between the two points.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, LayerMask? mask = null,
        QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(from, to - from, out hit, Vector3.Distance(from, to), mask, triggers);

    /// <summary>Sweeps a sphere from <paramref name="origin"/>; the hit distance is how far its centre travelled.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        return CastNearest(origin, direction, radius, maxDistance, mask, triggers, out hit);
    }

    /// <summary>
    /// Adds every collider the ray meets to <paramref name="results"/>, nearest first, each once at its nearest
    /// hit; returns how many.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.Ignore) =>
        CastAll(origin, direction, 0f, maxDistance, mask, triggers, results);

    /// <summary>Adds every collider the swept sphere meets to <paramref name="results"/>, nearest first; returns how many.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results,
        float maxDistance = float.PositiveInfinity, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        // Hits are appended after what the list already holds; only the new ones are sorted and
        // counted.
        return CastAll(origin, direction, radius, maxDistance, mask, triggers, results);
    }

    /// <summary>Sweeps a capsule whose cap centres are <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!Prepare(ref direction))
            return false;
        m_queryMask = mask ?? LayerMask.Everything;
        m_queryTriggers = triggers;
        (JVector centre, JQuaternion orientation, float halfLength) = CapsulePose(point1, point2);
        // The direction has unit length by now, so lambda comes back as a distance in world units.
        JVector sweep = direction;
        if (!m_world.DynamicTree.SweepCastCapsule(radius, halfLength, in orientation, in centre, in sweep, Limit(maxDistance),
                m_sweepPre, m_sweepPost, out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda)
            || proxy is not Shape shape)
            return false;
        hit = new RaycastHit(m_shapes[shape], pointB, ShapeCasts.FaceCaster(normal, direction), lambda);
        return true;
    }

    /// <summary>Adds the colliders overlapping the sphere to <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, LayerMask? mask = null,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        SupportPrimitives.Sphere sphere = SupportPrimitives.CreateSphere(radius);
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        return Overlap(ref sphere, JQuaternion.Identity, centre, box, results, mask, triggers);
    }

    public int OverlapBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation, List<Collider> results,
        LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        SupportPrimitives.Box boxShape = SupportPrimitives.CreateBox(halfExtents);
        // Half the diagonal reaches the corners in any rotation, so an unrotated cube of that
        // half-size encloses the box: half extents (1, 2, 2) give 3.
        float reach = halfExtents.Length();
        var box = new JBoundingBox(centre - new Vector3(reach), centre + new Vector3(reach));
        return Overlap(ref boxShape, rotation, centre, box, results, mask, triggers);
    }

    public int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, List<Collider> results,
        LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        (JVector centre, JQuaternion orientation, float halfLength) = CapsulePose(point1, point2);
        SupportPrimitives.Capsule capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        // The capsule fits in the box round its two cap centres grown by the radius, so its
        // rotation need not be considered.
        var box = new JBoundingBox(Vector3.Min(point1, point2) - new Vector3(radius), Vector3.Max(point1, point2) + new Vector3(radius));
        return Overlap(ref capsule, orientation, centre, box, results, mask, triggers);
    }

    public bool CheckSphere(Vector3 centre, float radius, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        // Gathers the full overlap and tests the count, so it costs as much as OverlapSphere plus
        // a new list.
        var found = new List<Collider>(1);
        return OverlapSphere(centre, radius, found, mask, triggers) > 0;
    }

    private int Overlap<T>(ref T query, JQuaternion orientation, JVector position, JBoundingBox box, List<Collider> results,
        LayerMask? mask, QueryTriggers triggers) where T : ISupportMappable
    {
        m_queryMask = mask ?? LayerMask.Everything;
        m_queryTriggers = triggers;
        m_overlapCandidates.Clear();
        // The tree only compares bounding boxes; the loop then filters the candidates and tests
        // their true shapes.
        m_world.DynamicTree.Query(m_overlapCandidates, in box);
        int added = 0;
        foreach (IDynamicTreeProxy proxy in m_overlapCandidates)
        {
            if (!QueryPreFilter(proxy) || proxy is not RigidBodyShape shape)
                continue;
            Collider collider = m_shapes[shape];
            // A collider may have several shapes but is added once. One that was in the list
            // before the call is skipped too, and not counted.
            if (results.Contains(collider))
                continue;
            JQuaternion bodyOrientation = shape.RigidBody.Orientation;
            JVector bodyPosition = shape.RigidBody.Position;
            if (!NarrowPhase.Overlap(in query, in shape, in orientation, in bodyOrientation, in position, in bodyPosition))
                continue;
            results.Add(collider);
            added++;
        }
        return added;
    }

    /// <summary>
    /// Makes the direction unit length in place. One shorter than about 1e-6 has no usable heading,
    /// so the cast reports no hit, as does a Linecast between two equal points.
    /// </summary>
    private static bool Prepare(ref Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f)
            return false;
        direction = Vector3.Normalize(direction);
        return true;
    }

    /// <summary>
    /// Lets a proxy through only if it is a registered shape, which is why Overlap can look its
    /// collider up without a further check.
    /// </summary>
    private bool QueryPreFilter(IDynamicTreeProxy proxy) =>
        proxy is Shape shape && m_shapes.TryGetValue(shape, out Collider? collider) && Accepts(collider, m_queryMask, m_queryTriggers);

    private static bool Accepts(Collider collider, LayerMask mask, QueryTriggers triggers) =>
        mask.Contains(collider.GameObject.Layer) && (triggers == QueryTriggers.Collide || !collider.IsTrigger);

    /// <summary>
    /// Lambda is 0 when the capsule already overlaps the shape at the start; such results are
    /// dropped.
    /// </summary>
    private static bool SweepPostFilter(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    /// <summary>
    /// For example, 25 stays 25, -5 becomes 0 and infinity becomes Unbounded.
    /// </summary>
    private static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? Math.Max(0f, maxDistance) : Unbounded;

    /// <summary>
    /// Turns two cap centres into a pose for a capsule that stands along Y about its middle: (0, 0,
    /// 0) and (4, 0, 0) give centre (2, 0, 0), half length 2 and a turn from Y to X.
    /// </summary>
    private static (JVector Centre, JQuaternion Orientation, float HalfLength) CapsulePose(Vector3 point1, Vector3 point2)
    {
        Vector3 axis = point2 - point1;
        float length = axis.Length();
        // Coinciding centres leave no axis to divide by; the capsule is then a sphere, for which
        // any orientation will do.
        Quaternion orientation = length < 1e-6f
            ? Quaternion.Identity
            : JQuaternion.CreateFromToRotation(JVector.UnitY, axis / length);
        return ((point1 + point2) * 0.5f, orientation, length * 0.5f);
    }
}
