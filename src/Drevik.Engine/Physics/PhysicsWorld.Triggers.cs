/*
 * Finds trigger overlaps after each step and reports them as enter, stay or exit. Each trigger
 * shape queries Jitter's tree by bounding box, the candidates are filtered, and an exact shape
 * test decides. The pairs found are compared with those of the previous step to choose the phase,
 * and both colliders of a pair are notified through Dispatch. AddCollider and RemoveCollider keep
 * the list of trigger shapes up to date.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Drevik.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The list fixes the order of callbacks and the set beside it answers lookups; both must hold
    /// the same pairs.
    /// </summary>
    private readonly List<(Collider Trigger, Collider Other)> m_touching = [];
    private readonly List<(Collider Trigger, Collider Other)> m_wasTouching = [];
    private readonly HashSet<(Collider, Collider)> m_touchingSet = [];
    private readonly HashSet<(Collider, Collider)> m_wasTouchingSet = [];
    private readonly List<IDynamicTreeProxy> m_candidates = [];
    private readonly List<RigidBodyShape> m_triggerShapes = [];

    private enum TriggerPhase
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// Works out which colliders overlap each trigger after the step. At least one side needs a body, as static
    /// geometry resting in a static trigger is no event.
    /// </summary>
    private void UpdateTriggers()
    {
        SwapTouching();
        foreach (RigidBodyShape triggerShape in m_triggerShapes)
        {
            Collider trigger = m_shapes[triggerShape];
            m_candidates.Clear();
            JBoundingBox box = triggerShape.WorldBoundingBox;
            m_world.DynamicTree.Query(m_candidates, in box);
            foreach (IDynamicTreeProxy proxy in m_candidates)
            {
                if (proxy is not RigidBodyShape otherShape || !m_shapes.TryGetValue(otherShape, out Collider? other))
                    continue;
                // Two triggers never report each other, nor do colliders of one body.
                if (other == trigger || other.IsTrigger || other.Body == trigger.Body)
                    continue;
                if (trigger.AttachedRigidbody == null && other.AttachedRigidbody == null)
                    continue;
                if (!LayersCollide(trigger.GameObject.Layer, other.GameObject.Layer))
                    continue;
                // Colliders can have several shapes, but a pair counts once; the lookup comes
                // first because it can spare the overlap test.
                if (m_touchingSet.Contains((trigger, other)) || !Overlaps(triggerShape, otherShape))
                    continue;
                m_touching.Add((trigger, other));
                m_touchingSet.Add((trigger, other));
            }
        }

        // A pair found in steps 1 and 2 but not in 3 gets Enter, Stay, then Exit. Nothing is
        // delivered until the whole scan is done.
        foreach ((Collider trigger, Collider other) in m_touching)
            DeliverTrigger(trigger, other, m_wasTouchingSet.Contains((trigger, other)) ? TriggerPhase.Stay : TriggerPhase.Enter);
        foreach ((Collider trigger, Collider other) in m_wasTouching)
        {
            if (!m_touchingSet.Contains((trigger, other)))
                DeliverTrigger(trigger, other, TriggerPhase.Exit);
        }
    }

    private void SwapTouching()
    {
        m_wasTouching.Clear();
        m_wasTouching.AddRange(m_touching);
        m_wasTouchingSet.Clear();
        m_wasTouchingSet.UnionWith(m_touchingSet);
        m_touching.Clear();
        m_touchingSet.Clear();
    }

    /// <summary>A removed collider leaves its triggers silently, as if it had never been there.</summary>
    private void ForgetTriggerPairs(Collider collider)
    {
        // Between steps these hold the latest pairs, which the next SwapTouching makes the
        // previous ones. A pair dropped here therefore yields no Exit, and would get Enter again
        // if the collider returned.
        m_touching.RemoveAll(p => p.Trigger == collider || p.Other == collider);
        m_touchingSet.RemoveWhere(p => p.Item1 == collider || p.Item2 == collider);
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        // Body poses are enough, since AddCollider builds a collider's offset from its body into
        // the shape itself.
        JQuaternion qa = a.RigidBody.Orientation, qb = b.RigidBody.Orientation;
        JVector pa = a.RigidBody.Position, pb = b.RigidBody.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    private void DeliverTrigger(Collider trigger, Collider other, TriggerPhase phase)
    {
        Notify(trigger, other, phase);
        Notify(other, trigger, phase);
    }

    private void Notify(Collider receiver, Collider other, TriggerPhase phase) =>
        Dispatch(receiver, (other, phase), static (component, e) =>
        {
            switch (e.phase)
            {
                case TriggerPhase.Enter:
                    component.OnTriggerEnter(e.other);
                    break;
                case TriggerPhase.Stay:
                    component.OnTriggerStay(e.other);
                    break;
                default:
                    component.OnTriggerExit(e.other);
                    break;
            }
        });
}
