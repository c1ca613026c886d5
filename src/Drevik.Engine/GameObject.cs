namespace Drevik.Engine;

/// <summary>
/// A named object in a <see cref="Scene"/>: a <see cref="Transform"/> in the hierarchy plus components.
/// Create one with <see cref="Scene.CreateObject"/>, <see cref="CreateChild"/> or from a template.
/// </summary>
public sealed partial class GameObject
{
    private readonly List<Component> m_components = [];
    private bool m_activeSelf = true;
    private bool m_building;
    private int m_layer;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>A free-form marker that game code and start-up logic can test.</summary>
    public string Tag { get; set; } = "";

    /// <summary>Physics layer 0..31; colliders of this object use it for masks and collision filtering.</summary>
    public int Layer
    {
        get => m_layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            m_layer = value;
        }
    }

    public Scene Scene { get; private set; }

    public GameHost Host => Scene.Host;

    public Transform Transform { get; }

    public GameObject? Parent => Transform.Parent?.GameObject;

    public IReadOnlyList<Component> Components => m_components;

    public bool ActiveSelf => m_activeSelf;

    /// <summary>Active itself, under active parents, in a running scene, and not destroyed.</summary>
    public bool ActiveInHierarchy =>
        m_activeSelf && !m_building && !IsDestroyed
        && (Transform.Parent is { } parent ? parent.GameObject.ActiveInHierarchy : Scene.IsRunning);

    /// <summary>True once <see cref="Destroy"/> was called; the object lives until the end of the frame.</summary>
    public bool IsDestroyPending { get; private set; }

    /// <summary>True after the object was removed; a destroyed object must not be used further.</summary>
    public bool IsDestroyed { get; private set; }

    public GameObject CreateChild(string name = "GameObject") => Scene.CreateObject(name, Transform);

    public void SetActive(bool active)
    {
        if (m_activeSelf == active)
            return;
        bool was = ActiveInHierarchy;
        m_activeSelf = active;
        OnHierarchyActiveChanged(was);
    }

    /// <summary>Marks the object, its children and components for removal at the end of this frame.</summary>
    public void Destroy()
    {
        if (IsDestroyPending || IsDestroyed)
            return;
        IsDestroyPending = true;
        Host.Lifecycle.QueueDestroy(this);
    }

    /// <summary>Moves this root object to the persistent scene, where it survives scene changes.</summary>
    public void KeepAcrossScenes()
    {
        if (Transform.Parent != null)
            throw new InvalidOperationException($"Only a root object can be kept across scenes; \"{Name}\" has a parent.");
        Scene persistent = Host.Scenes.PersistentScene;
        if (Scene == persistent)
            return;
        bool was = ActiveInHierarchy;
        Scene.RemoveRoot(this);
        SetSceneRecursive(persistent);
        persistent.AddRoot(this);
        OnHierarchyActiveChanged(was);
    }

    public override string ToString() => Name;

    internal void MoveToScene(Scene scene)
    {
        // The caller re-links the root lists; this only relabels the subtree.
        SetSceneRecursive(scene);
    }

    internal void BeginBuild() => m_building = true;

    internal void EndBuild()
    {
        bool was = ActiveInHierarchy;
        m_building = false;
        OnHierarchyActiveChanged(was);
    }

    /// <summary>Runs the activation callbacks down the subtree when this object's effective state changed.</summary>
    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now != wasActive)
            ApplyActivation(now);
    }

    internal void ApplyActivation(bool active)
    {
        Lifecycle lifecycle = Host.Lifecycle;
        // Copy-free iteration: callbacks may add components, which then handle their own activation.
        for (int i = 0; i < m_components.Count; i++)
        {
            if (ActiveInHierarchy != active)
                return;
            Component component = m_components[i];
            if (active)
                lifecycle.Activate(component);
            else
                lifecycle.Deactivate(component, objectDeactivated: true);
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            GameObject child = Transform.GetChild(i).GameObject;
            if (child.m_activeSelf && !child.IsDestroyed)
                child.ApplyActivation(active);
        }
    }

    internal void MarkDestroyed()
    {
        IsDestroyPending = true;
        IsDestroyed = true;
    }

    internal void RemoveComponentEntry(Component component) => m_components.Remove(component);

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.SetSceneRecursive(scene);
    }
}
