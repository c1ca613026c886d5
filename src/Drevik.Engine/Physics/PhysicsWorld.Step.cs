/*
 * Runs one fixed physics step. Transform changes, move targets and pending accelerations go into
 * the Jitter bodies, the world is stepped, and the resulting poses are copied back to the
 * transforms. Contacts that Jitter raises meanwhile are only queued; they are delivered once the
 * poses are written, and trigger callbacks follow them. Contact and trigger callbacks both go
 * through Dispatch, which shares one receiver list.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Drevik.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<ContactEvent> m_contactEvents = [];
    /// <summary>
    /// Holds a copy of the component lists for one Dispatch, so components added to or removed from
    /// an object by a callback do not disturb the loop.
    /// </summary>
    private readonly List<Component> m_receivers = [];

    /// <summary>Advances the simulation by one fixed step and delivers contact and trigger callbacks.</summary>
    internal void Step(float dt)
    {
        foreach (Rigidbody rigidbody in m_bodies)
            BeforeStep(rigidbody, dt);
        foreach (Collider collider in m_staticColliders)
        {
            if (collider.PlacedPose != (collider.Transform.Position, collider.Transform.Rotation))
                PlaceStatic(collider, collider.Body!);
        }

        // Must stay on one thread as written: the contact handlers append to a plain list without
        // a lock.
        m_world.Step(dt, multiThread: false);

        foreach (Rigidbody rigidbody in m_bodies)
            AfterStep(rigidbody);
        DispatchContacts();
        UpdateTriggers();
    }

    private static void BeforeStep(Rigidbody rigidbody, float dt)
    {
        // Not null for anything in m_bodies: AddBody sets Body before listing the rigidbody, and
        // RemoveBody unlists it right after clearing Body.
        JBody body = rigidbody.Body!;
        Vector3 position = rigidbody.Transform.Position;
        Quaternion rotation = rigidbody.Transform.Rotation;
        if (rigidbody.WrittenPose != (position, rotation))
        {
            // Moved by game code since the last step: teleport.
            body.Position = position;
            body.Orientation = rotation;
            rigidbody.WrittenPose = (position, rotation);
        }

        if (rigidbody.IsKinematic)
        {
            (Vector3? target, Quaternion? turn) = rigidbody.TakeMoveTargets();
            // The velocity that covers the remaining distance in exactly one step: a target 0.1
            // away at dt 0.02 gives 5 units per second. Targets are taken once, so without a new
            // one the body stops.
            body.Velocity = target is { } p ? (p - (Vector3)body.Position) / dt : Vector3.Zero;
            body.AngularVelocity = turn is { } q ? AngularVelocityTowards(body.Orientation, q, dt) : Vector3.Zero;
            return;
        }

        // Already divided by mass in AddForce: a force of 10 on mass 2 is stored as 5, and at dt
        // 0.02 adds 0.1 to the velocity.
        if (rigidbody.PendingAcceleration != Vector3.Zero)
            body.Velocity += rigidbody.PendingAcceleration * dt;
        if (rigidbody.PendingAngularAcceleration != Vector3.Zero)
            body.AngularVelocity += rigidbody.PendingAngularAcceleration * dt;
        // Cleared before the sleep check, so a force acts for one step only and never builds up on
        // a sleeping body.
        rigidbody.PendingAcceleration = Vector3.Zero;
        rigidbody.PendingAngularAcceleration = Vector3.Zero;
        if (!body.IsActive)
            return;
        // The floor at zero keeps strong drag from reversing the motion: drag 60 at dt 0.02 gives
        // 1 - 1.2, which becomes 0.
        if (rigidbody.Drag > 0)
            body.Velocity *= MathF.Max(0f, 1f - rigidbody.Drag * dt);
        if (rigidbody.AngularDrag > 0)
            body.AngularVelocity *= MathF.Max(0f, 1f - rigidbody.AngularDrag * dt);
    }

    private static void AfterStep(Rigidbody rigidbody)
    {
        JBody body = rigidbody.Body!;
        // A sleeping dynamic body keeps the transform and WrittenPose from its last write-back.
        if (!body.IsActive && !rigidbody.IsKinematic)
            return;
        Transform transform = rigidbody.Transform;
        transform.SetPositionAndRotation(body.Position, body.Orientation);
        // Read back from the transform, not the body, so rounding inside the transform is not
        // taken for a teleport by the exact comparison in BeforeStep.
        rigidbody.WrittenPose = (transform.Position, transform.Rotation);
    }

    /// <summary>
    /// Turns the rotation still to go into axis times angle over dt. A quarter turn about Y at dt
    /// 0.02 has W 0.7071, so the angle is 1.5708 and the result about 78.5 radians per second about
    /// Y.
    /// </summary>
    private static Vector3 AngularVelocityTowards(JQuaternion from, Quaternion to, float dt)
    {
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // A quaternion and its negative are the same rotation; a positive W picks the short way,
        // 90 degrees instead of 270.
        if (delta.W < 0)
            delta = -delta;
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
        // With almost no rotation left the axis is undefined, and dividing by s would blow up.
        if (s < 1e-6f)
            return Vector3.Zero;
        return new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt);
    }

    private void OnBeginCollide(Arbiter arbiter) => QueueContact(arbiter, began: true);

    private void OnEndCollide(Arbiter arbiter) => QueueContact(arbiter, began: false);

    private void QueueContact(Arbiter arbiter, bool began)
    {
        ArbiterKey key = arbiter.Handle.Data.Key;
        foreach (ContactEvent queued in m_contactEvents)
        {
            // A begin and an end of the same pair within one step stay separate entries, in the
            // order raised.
            if (queued.Began == began && queued.Key.Key1 == key.Key1 && queued.Key.Key2 == key.Key2)
                return; // raised on both bodies
        }
        // Taken when the event is raised, as the velocities may have changed by the time it is
        // delivered.
        Vector3 relative = (Vector3)arbiter.Body1.Velocity - arbiter.Body2.Velocity;
        m_contactEvents.Add(new ContactEvent(arbiter, key, began, relative));
    }

    private void DispatchContacts()
    {
        // Callbacks may add or remove bodies, which queues no new events until the next step.
        for (int i = 0; i < m_contactEvents.Count; i++)
        {
            ContactEvent e = m_contactEvents[i];
            // An id is gone once its collider was removed, for example by an earlier callback in
            // this loop; then neither side is told.
            if (!m_shapeIds.TryGetValue(e.Key.Key1, out Collider? first) || !m_shapeIds.TryGetValue(e.Key.Key2, out Collider? second))
                continue;
            (Vector3 point, Vector3 normal) = e.Began ? ContactGeometry(e) : (Vector3.Zero, Vector3.Zero);
            var collision = new Collision(first, second, point, normal, e.RelativeVelocity);
            Deliver(first, collision, e.Began);
            Deliver(second, collision.Mirrored(), e.Began);
        }
        m_contactEvents.Clear();
    }

    private static (Vector3 Point, Vector3 Normal) ContactGeometry(ContactEvent e)
    {
        ref ContactData data = ref e.Arbiter.Handle.Data;
        // The arbiter may have lost its contacts or hold another pair by now, so its key is
        // checked against the copy queued with the event.
        if (data.Key.Key1 != e.Key.Key1 || data.Key.Key2 != e.Key.Key2 || (data.UsageMask & ContactData.MaskContactAll) == 0)
            return (Vector3.Zero, Vector3.Zero);
        ref ContactData.Contact contact = ref data.Contact0;
        // Picks the lowest contact slot in use. Slot 3 needs no test, because the mask check above
        // proved that at least one is set.
        if ((data.UsageMask & ContactData.MaskContact0) == 0)
            contact = ref (data.UsageMask & ContactData.MaskContact1) != 0 ? ref data.Contact1
                : ref (data.UsageMask & ContactData.MaskContact2) != 0 ? ref data.Contact2 : ref data.Contact3;
        Vector3 point = (Vector3)e.Arbiter.Body1.Position + contact.RelativePosition1;
        // The solver's normal pushes the second body along it; seen from the first, it points at the first.
        return (point, -(Vector3)contact.Normal);
    }

    private void Deliver(Collider collider, Collision collision, bool began) =>
        Dispatch(collider, (collision, began), static (component, e) =>
        {
            if (e.began)
                component.OnCollisionEnter(e.collision);
            else
                component.OnCollisionExit(e.collision);
        });

    /// <summary>
    /// Calls <paramref name="call"/> on each enabled component told about the collider's contacts, keeping their
    /// exceptions from the step. A static callback with its state passed in costs no allocation.
    /// </summary>
    private void Dispatch<TState>(Collider collider, TState state, Action<Component, TState> call)
    {
        CollectReceivers(collider);
        foreach (Component component in m_receivers)
        {
            // Asked just before each call, so a component disabled by an earlier callback is
            // skipped.
            if (!component.IsActiveAndEnabled)
                continue;
            try
            {
                call(component, state);
            }
            catch (Exception exception) when (m_host.ShouldContain(exception))
            {
            }
        }
        m_receivers.Clear();
    }

    /// <summary>The components told about a collider's contacts: its own object's, and its body's object's.</summary>
    private void CollectReceivers(Collider collider)
    {
        m_receivers.Clear();
        if (collider.IsDestroyed)
            return;
        m_receivers.AddRange(collider.GameObject.Components);
        // The object check keeps components from being called twice when collider and body sit on
        // the same object.
        if (collider.AttachedRigidbody is { IsDestroyed: false } body && body.GameObject != collider.GameObject)
            m_receivers.AddRange(body.GameObject.Components);
    }

    private readonly record struct ContactEvent(Arbiter Arbiter, ArbiterKey Key, bool Began, Vector3 RelativeVelocity);
}
