using Drevik.Engine;

namespace Drevik.Client;

/// <summary>
/// A game system or screen manager of which one exists: the first one created registers itself as
/// <see cref="Instance"/>, a later one removes its object, and <see cref="Instance"/> is cleared when the
/// registered one is destroyed.
/// </summary>
public abstract class SingleInstance<T> : Component where T : SingleInstance<T>
{
    public static T? Instance { get; private set; }

    /// <summary>Destroyed, or to be at the end of this frame: a new instance may take over.</summary>
    public bool IsGoingAway => IsDestroyPending || GameObject.IsDestroyPending;

    /// <summary>True for the registered instance from its creation on.</summary>
    protected bool IsInstance => ReferenceEquals(Instance, this);

    protected sealed override void Awake()
    {
        if (Instance is { IsGoingAway: false } && !ReferenceEquals(Instance, this))
        {
            // Disabled first, so the duplicate's activation stops here and it subscribes to nothing.
            Enabled = false;
            GameObject.Destroy();
            return;
        }
        Instance = (T)this;
        OnCreated();
    }

    /// <summary>Runs once on the registered instance, in place of <c>Awake</c>.</summary>
    protected virtual void OnCreated()
    {
    }

    protected sealed override void OnDestroy()
    {
        if (!IsInstance)
            return;
        try
        {
            OnDestroyed();
        }
        finally
        {
            Instance = null;
        }
    }

    /// <summary>Runs on the registered instance when it is destroyed, before <see cref="Instance"/> clears.</summary>
    protected virtual void OnDestroyed()
    {
    }
}
