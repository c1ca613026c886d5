/*
 * Attaches components to an object and finds them by type on the object, down its subtree or up
 * its ancestors. Searches scan m_components in the order of adding, so the first match wins, and T
 * may be an interface because the match is a type test. Destroyed components are skipped by
 * GetComponent and the list-filling GetComponents, on which the other type searches are built.
 */
namespace Drevik.Engine;

public sealed partial class GameObject
{
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made by the caller, e.g. with its settings in an initializer.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        // An object that is only pending destruction still accepts components, since IsDestroyed
        // turns true later than IsDestroyPending.
        if (IsDestroyed)
            throw new InvalidOperationException($"\"{Name}\" is destroyed; no component can be added.");
        if (component.IsAttached)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to \"{component.GameObject.Name}\".");
        component.Attach(this);
        m_components.Add(component);
        // On an inactive object, or one still being built, the component is only stored;
        // ApplyActivation activates it from m_components once the object becomes active.
        if (ActiveInHierarchy)
            Host.Lifecycle.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component component in m_components)
        {
            if (component is T match && !component.IsDestroyed)
                return match;
        }
        return null;
    }

    /// <summary>
    /// The out value is null when the result is false, despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetRequiredComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"\"{Name}\" has no {typeof(T).Name}.");

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole subtree in one
    /// list; a caller that reuses a list must clear it first.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component component in m_components)
        {
            if (component is T match && !component.IsDestroyed)
                results.Add(match);
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    /// <summary>This object's component, else the first one found depth-first among its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Inactivity passes down to all descendants, so the whole branch can be skipped here.
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        if (GetComponent<T>() is { } own)
            return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Ignores the active state, unlike the downward searches.
        for (GameObject? o = this; o != null; o = o.Parent)
        {
            if (o.GetComponent<T>() is { } found)
                return found;
        }
        return null;
    }

    /// <summary>A descendant by slash-separated path of names, e.g. "Body/Head".</summary>
    public GameObject? FindChild(string path)
    {
        // Each name is matched among direct children only, and the first match is final. With two
        // children named "Body" where only the second has a "Head", "Body/Head" returns null.
        // Inactive children are found too.
        GameObject current = this;
        foreach (string name in path.Split('/'))
        {
            GameObject? next = null;
            for (int i = 0; i < current.Transform.ChildCount; i++)
            {
                GameObject child = current.Transform.GetChild(i).GameObject;
                if (child.Name == name && !child.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
                return null;
            current = next;
        }
        return current;
    }
}
