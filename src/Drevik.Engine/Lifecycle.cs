/*
 * Takes components through awake, enable, start, update, disable and destroy, with flags on each
 * component recording how far it has come. Activate puts a component into the update lists it
 * needs and queues its start; RunStarts and Run then make the calls, and Deactivate takes it out
 * again. Destruction is immediate through DestroyNow, or collected by QueueDestroy until
 * FlushDestroyed.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Drevik.Engine;

/// <summary>Delivers the component callbacks of one host in their fixed order and runs the deferred destroys.</summary>
internal sealed class Lifecycle(GameHost host)
{
    /// <summary>
    /// The reflection result is cached per component type and shared between hosts, hence the
    /// concurrent dictionary.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, bool[]> s_overrides = new();

    /// <summary>
    /// Indexed by the numeric value of UpdatePhase and in step with the arrays of OverridesOf, so
    /// all three orders must agree.
    /// </summary>
    private readonly UpdateList[] m_updates = [new(UpdatePhase.Fixed), new(UpdatePhase.Frame), new(UpdatePhase.Late)];
    private readonly List<Component> m_startQueue = [];
    private readonly List<Component> m_startBatch = [];
    private readonly List<object> m_destroyQueue = [];

    public int UpdateCount(UpdatePhase phase) => m_updates[(int)phase].Count;

    /// <summary>Awake (first time), then OnEnable when enabled; queues Start.</summary>
    public void Activate(Component component)
    {
        if (component.IsDestroyed)
            return;
        if (!component.Awoken)
        {
            component.Awoken = true;
            Invoke(component, static c => c.InvokeAwake());
            // Awake may have destroyed the component or switched its object off; then it must not
            // go live.
            if (component.IsDestroyed || !component.GameObject.ActiveInHierarchy)
                return;
        }
        if (!component.Enabled || component.Live)
            return;
        // Set before OnEnable, so a nested Activate from that callback returns early instead of
        // adding the component twice.
        component.Live = true;
        bool[] overrides = OverridesOf(component.GetType());
        for (int phase = 0; phase < m_updates.Length; phase++)
        {
            if (overrides[phase])
                m_updates[phase].Add(component);
        }
        if (!component.Started && !component.StartQueued)
        {
            component.StartQueued = true;
            m_startQueue.Add(component);
        }
        Invoke(component, static c => c.InvokeOnEnable());
    }

    public void Deactivate(Component component, bool objectDeactivated)
    {
        // Coroutines stop even for a component that is not live, but are left running when only
        // the component is disabled.
        if (objectDeactivated)
            host.Coroutines.StopAll(component);
        if (!component.Live)
            return;
        component.Live = false;
        foreach (UpdateList list in m_updates)
            list.Remove(component);
        Invoke(component, static c => c.InvokeOnDisable());
    }

    /// <summary>Start for every live component that has not started yet, in the order they went live.</summary>
    public void RunStarts()
    {
        // A Start may bring further components to life; the outer loop starts those in the same
        // call. Working from a batch lets the queue grow while the batch is enumerated.
        while (m_startQueue.Count > 0)
        {
            m_startBatch.AddRange(m_startQueue);
            m_startQueue.Clear();
            foreach (Component component in m_startBatch)
            {
                component.StartQueued = false;
                if (component.Started || component.IsDestroyPending || component.GameObject.IsDestroyPending)
                    continue;
                if (!component.Live)
                    continue; // disabled before its first frame: starts when enabled again
                component.Started = true;
                Invoke(component, static c => c.InvokeStart());
            }
            m_startBatch.Clear();
        }
    }

    public void Run(UpdatePhase phase) => m_updates[(int)phase].Run(host);

    public void QueueDestroy(object target) => m_destroyQueue.Add(target);

    /// <summary>Removes everything destroyed this frame, including what OnDestroy destroys in turn.</summary>
    public void FlushDestroyed()
    {
        // Goes by index because OnDestroy may queue more while the loop runs, which would break a
        // foreach.
        for (int i = 0; i < m_destroyQueue.Count; i++)
        {
            switch (m_destroyQueue[i])
            {
                case GameObject gameObject:
                    DestroyNow(gameObject);
                    break;
                case Component component:
                    DestroyNow(component);
                    break;
            }
        }
        m_destroyQueue.Clear();
    }

    public void DestroyNow(GameObject gameObject)
    {
        if (gameObject.IsDestroyed)
            return;
        bool wasActive = gameObject.ActiveInHierarchy;
        gameObject.MarkDestroyed();
        if (wasActive)
            gameObject.ApplyActivation(false);
        gameObject.Transform.DetachForDestroy();
        DestroySubtree(gameObject);
    }

    public void DestroyNow(Component component)
    {
        if (component.IsDestroyed)
            return;
        // OnDisable runs while IsDestroyed is still false, OnDestroy once it is true, so a
        // repeated DestroyNow from there returns at once.
        Deactivate(component, objectDeactivated: true);
        component.IsDestroyed = true;
        component.IsDestroyPending = true;
        if (component.Awoken)
            Invoke(component, static c => c.InvokeOnDestroy());
        component.GameObject.RemoveComponentEntry(component);
    }

    /// <summary>
    /// Handles the object's own components first, then its children. Component entries are not
    /// removed from the object, unlike when a single component is destroyed.
    /// </summary>
    private void DestroySubtree(GameObject gameObject)
    {
        gameObject.MarkDestroyed();
        foreach (Component component in gameObject.Components)
        {
            if (component.IsDestroyed)
                continue;
            Deactivate(component, objectDeactivated: true);
            component.IsDestroyed = true;
            component.IsDestroyPending = true;
            if (component.Awoken)
                Invoke(component, static c => c.InvokeOnDestroy());
        }
        for (int i = 0; i < gameObject.Transform.ChildCount; i++)
            DestroySubtree(gameObject.Transform.GetChild(i).GameObject);
    }

    /// <summary>
    /// An exception is swallowed when the host's ShouldContain accepts it; otherwise it passes on
    /// to the caller.
    /// </summary>
    private void Invoke(Component component, Action<Component> callback)
    {
        try
        {
            callback(component);
        }
        catch (Exception exception) when (host.ShouldContain(exception))
        {
        }
    }

    private static bool[] OverridesOf(Type type) => s_overrides.GetOrAdd(type, static t =>
    [
        Overrides(t, "FixedUpdate"),
        Overrides(t, "Update"),
        Overrides(t, "LateUpdate"),
    ]);

    /// <summary>
    /// True for a real override only: a method that merely hides Update is its own base definition,
    /// and one left alone is still declared by Component.
    /// </summary>
    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)
            ?.GetBaseDefinition().DeclaringType == typeof(Component)
        && type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)
            ?.DeclaringType != typeof(Component);
}
