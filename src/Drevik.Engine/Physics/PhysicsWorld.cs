/*
 * Owns the Jitter world and keeps it matched to the engine's rigidbodies and colliders. A collider
 * joins the body of the nearest enabled Rigidbody at or above its object, or else gets a static
 * body of its own. Adding or removing a rigidbody therefore registers its colliders anew, so that
 * each finds its new owner. The shape maps filled here lead from Jitter's shapes and ids back to
 * colliders, for the layer filter, contacts and triggers alike.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Drevik.Engine.Physics;

/// <summary>
/// The rigid-body simulation of one host over Jitter2: bodies and colliders register themselves; the host steps it
/// once per fixed step on its own thread, single-threaded, so equal inputs give equal results.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly GameHost m_host;
    private readonly World m_world;
    private readonly List<Rigidbody> m_bodies = [];
    private readonly List<Collider> m_staticColliders = [];
    private readonly Dictionary<Shape, Collider> m_shapes = [];
    /// <summary>
    /// Contact keys carry shape ids rather than shapes, hence this second map; both are filled and
    /// emptied together.
    /// </summary>
    private readonly Dictionary<ulong, Collider> m_shapeIds = [];
    /// <summary>
    /// Bit j of entry i says whether layers i and j collide. At first every pair does.
    /// </summary>
    private readonly uint[] m_layerCollisions = Enumerable.Repeat(uint.MaxValue, 32).ToArray();
    private readonly List<RigidBodyShape> m_newShapes = [];
    private readonly List<Collider> m_colliderScratch = [];

    internal PhysicsWorld(GameHost host)
    {
        m_host = host;
        // One substep, Jitter's default: a second only stiffens stacks and joint chains, which arenas do not have,
        // and cost a third of the step. No auxiliary contact points: they add nothing for the round bodies that
        // characters are (a sphere or capsule touches at one point) yet cost a third of each contact test against
        // large arena triangles; boxes still gather a full set over a few steps, as contacts persist. The triangle
        // edge filter stays: it keeps characters from snagging on the seams of arena meshes.
        m_world = new World
        {
            SubstepCount = 1,
            EnableAuxiliaryContactPoints = false,
            BroadPhaseFilter = new LayerFilter(this),
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
        };
        m_sweepPre = QueryPreFilter;
        m_sweepPost = SweepPostFilter;
    }

    public Vector3 Gravity
    {
        get => m_world.Gravity;
        set => m_world.Gravity = value;
    }

    /// <summary>
    /// Counts rigidbodies only, not the static bodies made for colliders.
    /// </summary>
    public int BodyCount => m_bodies.Count;

    /// <summary>Stops or restores collisions between two layers (both directions).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        // Both layers are checked before any bit changes, so a bad argument leaves the table as it
        // was.
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            // Both rows change to keep the table symmetric: ignoring 2 and 5 clears bit 5 in row 2
            // and bit 2 in row 5. LayersCollide relies on this when it reads a single row.
            m_layerCollisions[layerA] &= ~(1u << layerB);
            m_layerCollisions[layerB] &= ~(1u << layerA);
        }
        else
        {
            m_layerCollisions[layerA] |= 1u << layerB;
            m_layerCollisions[layerB] |= 1u << layerA;
        }
    }

    public bool LayersCollide(int layerA, int layerB) => (m_layerCollisions[layerA] & (1u << layerB)) != 0;

    public void Dispose() => m_world.Dispose();

    internal void AddBody(Rigidbody rigidbody)
    {
        JBody body = m_world.CreateRigidBody();
        body.Tag = rigidbody;
        body.Position = rigidbody.Transform.Position;
        body.Orientation = rigidbody.Transform.Rotation;
        rigidbody.Configure(body);
        // Must be set before the colliders are added again below, as AddCollider makes a collider
        // static when its owner has no body yet.
        rigidbody.Body = body;
        // Matches the transform, so the first step does not see a teleport.
        rigidbody.WrittenPose = (rigidbody.Transform.Position, rigidbody.Transform.Rotation);
        body.BeginCollide += OnBeginCollide;
        body.EndCollide += OnEndCollide;
        m_bodies.Add(rigidbody);

        // Colliders that were static (or belonged to a body further up) now move with this body.
        m_colliderScratch.Clear();
        rigidbody.GameObject.GetComponentsInChildren(m_colliderScratch);
        foreach (Collider collider in m_colliderScratch.ToArray())
        {
            // Colliders under a nested, enabled Rigidbody belong to that one and are left alone.
            if (collider.IsActiveAndEnabled && NearestBody(collider) == rigidbody)
            {
                RemoveCollider(collider);
                AddCollider(collider);
            }
        }
        // Needed for a body without colliders, for which no AddCollider call has set the mass.
        UpdateMass(rigidbody);
    }

    internal void RemoveBody(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } body)
            return;
        // A copy, because RemoveCollider takes entries out of rigidbody.Colliders; it also serves
        // to add them again below.
        Collider[] attached = [.. rigidbody.Colliders];
        foreach (Collider collider in attached)
            RemoveCollider(collider);
        // Has to run while Body is still set; Configure restores these velocities when the
        // rigidbody is added again.
        rigidbody.KeepVelocities();
        body.BeginCollide -= OnBeginCollide;
        body.EndCollide -= OnEndCollide;
        m_world.Remove(body);
        rigidbody.Body = null;
        m_bodies.Remove(rigidbody);
        // With Body now null, these colliders go to an enabled body further up or become static.
        foreach (Collider collider in attached)
        {
            if (collider.IsActiveAndEnabled)
                AddCollider(collider);
        }
    }

    internal void AddCollider(Collider collider)
    {
        Rigidbody? owner = NearestBody(collider);
        if (owner != null && collider.StaticOnly && !owner.IsKinematic)
        {
            Log.Warning($"The mesh collider of \"{collider.Name}\" cannot move with a dynamic body; it stays static.");
            owner = null;
        }
        Vector3 scale = collider.Transform.LossyScale;
        m_newShapes.Clear();
        collider.CreateShapes(m_newShapes, scale);

        JBody body;
        // An owner that is enabled but not yet registered has no body; the collider stays static
        // until AddBody adds it again.
        if (owner?.Body != null)
        {
            body = owner.Body;
            Quaternion ownerRotation = owner.Transform.Rotation;
            Quaternion inverse = Quaternion.Inverse(ownerRotation);
            Quaternion relative = inverse * collider.Transform.Rotation;
            // Turns the world offset into the owner's frame. For an owner turned 90 degrees about
            // Y, a collider centre at world offset (0, 0, 1) ends up at (-1, 0, 0).
            Vector3 offset = Vector3.Transform(collider.WorldCenter - owner.Transform.Position, inverse);
            // Shapes that coincide with the body need no wrapper. The absolute value is used
            // because W of 1 and of -1 both mean no rotation.
            bool moved = offset.LengthSquared() > 1e-12f || MathF.Abs(relative.W) < 0.999999f;
            for (int i = 0; i < m_newShapes.Count; i++)
            {
                if (moved)
                    m_newShapes[i] = new TransformedShape(m_newShapes[i], offset, JMatrix.CreateFromQuaternion(relative));
            }
            owner.Colliders.Add(collider);
        }
        else
        {
            body = m_world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Tag = collider;
            PlaceStatic(collider, body);
            m_staticColliders.Add(collider);
            // Drops an owner that has no body, so the collider is recorded as static and no mass
            // is updated.
            owner = null;
        }
        foreach (RigidBodyShape shape in m_newShapes)
        {
            // Preserve leaves the mass alone for each shape; UpdateMass sets it once after the
            // last.
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            collider.Shapes.Add(shape);
            m_shapes[shape] = collider;
            m_shapeIds[shape.ShapeId] = collider;
            if (collider.IsTrigger)
                m_triggerShapes.Add(shape);
        }
        collider.Body = body;
        collider.AttachedRigidbody = owner;
        if (owner != null)
            UpdateMass(owner);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.Body is not { } body)
            return;
        foreach (RigidBodyShape shape in collider.Shapes)
        {
            m_shapes.Remove(shape);
            m_shapeIds.Remove(shape.ShapeId);
            // IsTrigger must still have the value it had when the collider was added, or the shape
            // would stay in the trigger list.
            if (collider.IsTrigger)
                m_triggerShapes.Remove(shape);
        }
        ForgetTriggerPairs(collider);
        if (collider.AttachedRigidbody is { } owner)
        {
            body.RemoveShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Remove(collider);
            UpdateMass(owner);
        }
        else
        {
            // A static body serves this one collider, so it goes as a whole; a rigidbody's body
            // loses only the shapes.
            m_world.Remove(body);
            m_staticColliders.Remove(collider);
        }
        // Cleared last, since the steps above still read the shapes and the owner.
        collider.Shapes.Clear();
        collider.Body = null;
        collider.AttachedRigidbody = null;
    }

    internal void UpdateMass(Rigidbody rigidbody)
    {
        // Jitter works out the inertia from the current shapes for the given mass, so this has to
        // follow each change of shapes.
        if (rigidbody.Body is { } body)
            body.SetMassInertia(rigidbody.Mass);
    }

    internal Collider? ColliderOf(Shape shape) => m_shapes.GetValueOrDefault(shape);

    private static void PlaceStatic(Collider collider, JBody body)
    {
        Quaternion rotation = collider.Transform.Rotation;
        body.Position = collider.WorldCenter;
        body.Orientation = rotation;
        // Stores the transform's position, not the collider's centre, because Step compares it
        // with the transform.
        collider.PlacedPose = (collider.Transform.Position, rotation);
    }

    private static Rigidbody? NearestBody(Collider collider)
    {
        for (GameObject? o = collider.GameObject; o != null; o = o.Parent)
        {
            // A disabled Rigidbody is passed over and the search goes on with the parent.
            if (o.GetComponent<Rigidbody>() is { IsActiveAndEnabled: true } rigidbody)
                return rigidbody;
        }
        return null;
    }

    private static void CheckLayer(int layer)
    {
        // The cast turns negative numbers into huge ones (-1 becomes 4294967295), so one
        // comparison checks both ends.
        if ((uint)layer > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    /// <summary>Keeps triggers from pushing and layers from meeting that are told not to.</summary>
    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not Shape a || proxyB is not Shape b)
                return true;
            if (!world.m_shapes.TryGetValue(a, out Collider? ca) || !world.m_shapes.TryGetValue(b, out Collider? cb))
                return true;
            // Trigger pairs are turned away here and so make no contacts; UpdateTriggers finds
            // them with its own query.
            if (ca.IsTrigger || cb.IsTrigger)
                return false;
            return world.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer);
        }
    }
}
