using System.Collections;
using Drevik.Engine.Coroutines;
using Drevik.Engine.Input;
using Drevik.Engine.Physics;
using Drevik.Engine.Timing;

namespace Drevik.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The host calls, in order: <see cref="Awake"/> once when the
/// object first becomes active, <see cref="OnEnable"/> whenever it becomes active and enabled, <see cref="Start"/>
/// before the first update, then each frame <see cref="FixedUpdate"/> (per fixed step), <see cref="Update"/> and
/// <see cref="LateUpdate"/>; <see cref="OnDisable"/> when it stops being active and enabled, and
/// <see cref="OnDestroy"/> at the end of the frame in which it was destroyed.
/// </summary>
public abstract class Component
{
    private GameObject? m_gameObject;
    private bool m_enabled = true;

    // Lifecycle state, owned by Lifecycle.
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool Live;
    internal readonly int[] UpdateSlots = [-1, -1, -1];

    public GameObject GameObject => m_gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public GameHost Host => GameObject.Host;

    public Scene Scene => GameObject.Scene;

    public GameTime Time => Host.Time;

    public InputState Input => Host.Input;

    public PhysicsWorld Physics => Host.Physics;

    public string Name => GameObject.Name;

    /// <summary>Whether updates and <see cref="OnEnable"/>/<see cref="OnDisable"/> apply to this component.</summary>
    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value)
                return;
            m_enabled = value;
            if (m_gameObject == null || IsDestroyed || !m_gameObject.ActiveInHierarchy)
                return;
            if (value)
                Host.Lifecycle.Activate(this);
            else
                Host.Lifecycle.Deactivate(this, objectDeactivated: false);
        }
    }

    /// <summary>Enabled, on an active object, with <see cref="OnEnable"/> delivered.</summary>
    public bool IsActiveAndEnabled => Live;

    public bool IsDestroyPending { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool IsAttached => m_gameObject != null;

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyPending || IsDestroyed || m_gameObject == null)
            return;
        IsDestroyPending = true;
        Host.Lifecycle.QueueDestroy(this);
    }

    /// <summary>Starts a step-wise routine owned by this component; its first step runs now.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (!GameObject.ActiveInHierarchy || IsDestroyed)
            throw new InvalidOperationException($"Cannot start a routine on inactive \"{Name}\".");
        return Host.Coroutines.Start(routine, this);
    }

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    public void StopAllCoroutines() => Host.Coroutines.StopAll(this);

    protected GameObject Instantiate(Template template, Transform? parent = null) =>
        (parent?.GameObject.Scene ?? Host.Scenes.ActiveScene).Instantiate(template, parent);

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void FixedUpdate() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    /// <summary>A non-trigger collider of this object (or its body) began touching another.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Another collider entered a trigger of this object, or this object's collider entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerStay(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    internal void Attach(GameObject gameObject) => m_gameObject = gameObject;

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();
}
