/*
 * Owns an ordered list of root objects and takes them through building, activation and unloading.
 * Objects are created straight into the tree, either as a root here or under a parent, whose scene
 * then takes precedence over this one. `Activate` wakes the roots once, and `Unload` destroys them
 * and closes the scene to `CreateObject`. Lookups walk the roots in list order and leave the
 * search below each root to the object itself.
 */
namespace Drevik.Engine;

/// <summary>A set of root objects that load and unload together.</summary>
public sealed class Scene
{
    private readonly List<GameObject> m_roots = [];

    internal Scene(GameHost host, string name)
    {
        Host = host;
        Name = name;
    }

    public string Name { get; }

    public GameHost Host { get; }

    public IReadOnlyList<GameObject> RootObjects => m_roots;

    /// <summary>True once the scene was activated; objects in a scene that is still loading stay asleep.</summary>
    public bool IsRunning { get; private set; }

    public bool IsUnloaded { get; private set; }

    public GameObject CreateObject(string name = "GameObject", Transform? parent = null)
    {
        if (IsUnloaded)
            throw new InvalidOperationException($"Scene \"{Name}\" is unloaded.");
        var gameObject = new GameObject(parent?.GameObject.Scene ?? this, name);
        if (parent == null)
            AddRoot(gameObject);
        else
            gameObject.Transform.SetParent(parent, keepWorld: false);
        return gameObject;
    }

    /// <summary>Creates the template's object tree under <paramref name="parent"/> (or as a root of this scene).</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        Scene target = parent?.GameObject.Scene ?? this;
        var gameObject = new GameObject(target, template.Name);
        // The object is attached between `BeginBuild` and the template's own work, so the template
        // already sees its parent and scene; `EndBuild` is reached only if building succeeds.
        gameObject.BeginBuild();
        if (parent == null)
            target.AddRoot(gameObject);
        else
            gameObject.Transform.SetParent(parent, keepWorld: false);
        try
        {
            template.Build(gameObject);
        }
        catch
        {
            // Removes the half-built tree before passing the template's exception on.
            Host.Lifecycle.DestroyNow(gameObject);
            throw;
        }
        gameObject.EndBuild();
        return gameObject;
    }

    /// <summary>
    /// The first match in root order wins; null when no root has one.
    /// </summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (GameObject root in m_roots)
        {
            if (root.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        }
        return null;
    }

    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (GameObject root in m_roots)
            root.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindComponents(results, includeInactive);
        return results;
    }

    /// <summary>A root object by name, or a descendant by path "Root/Child".</summary>
    public GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (GameObject root in m_roots)
        {
            if (root.Name != rootName || root.IsDestroyed)
                continue;
            if (slash < 0)
                return root;
            // For "A/B/C" the root must be named "A" and is asked for "B/C". If it has no such
            // child the search goes on, since several roots may share a name.
            if (root.FindChild(path[(slash + 1)..]) is { } child)
                return child;
        }
        return null;
    }

    public override string ToString() => Name;

    internal int RootIndexOf(GameObject gameObject) => m_roots.IndexOf(gameObject);

    internal void AddRoot(GameObject gameObject) => m_roots.Add(gameObject);

    internal void RemoveRoot(GameObject gameObject) => m_roots.Remove(gameObject);

    internal void Activate()
    {
        if (IsRunning)
            return;
        // Set before any callback runs, so objects created by one find the scene running, and a
        // nested call returns at once.
        IsRunning = true;
        // Roots may be added by the callbacks; those activate themselves.
        int count = m_roots.Count;
        // The count is fixed up front to leave out roots added meanwhile; the second test keeps
        // the index in range if callbacks remove some.
        for (int i = 0; i < count && i < m_roots.Count; i++)
        {
            GameObject root = m_roots[i];
            if (root.ActiveInHierarchy)
                root.ApplyActivation(true);
        }
    }

    internal void Unload()
    {
        // Relies on `DestroyNow` taking the root out of the list, or the loop would not end.
        // Rereading the last entry each time also catches roots added during teardown.
        while (m_roots.Count > 0)
            Host.Lifecycle.DestroyNow(m_roots[^1]);
        IsRunning = false;
        // Set last, so `CreateObject` does not refuse calls made while the roots are being
        // destroyed.
        IsUnloaded = true;
    }
}
