namespace Drevik.Client.Progression;

/// <summary>
/// The tree behind every red badge: producers set or clear a mark at a slash-separated path ("inbox/12"), a
/// badge watches paths and shows the sum of everything below them. Nothing is kept on the device; the producers
/// rebuild their part from the server's full lists.
/// </summary>
public sealed class Notifications : SingleInstance<Notifications>
{
    private readonly Node m_root = new(null);
    private bool m_enabled = true;

    /// <summary>The summed marks under some paths, per kind and over all kinds.</summary>
    public sealed class Result
    {
        public Dictionary<Notification, int> Notifications { get; } = [];

        public int Count { get; set; }
    }

    /// <summary>Sets the mark at a path, or takes it away (without touching the marks below) when <paramref name="clear"/>.</summary>
    public void Set(string path, Notification notification, bool clear = false, int count = 1)
    {
        Node node = FindChild(path, createMissing: true)!;
        if (clear)
            node.Set(null, 0);
        else
            node.Set(notification, count);
    }

    /// <summary>Takes away every mark at and below the path.</summary>
    public void Clear(string path) => FindChild(path, createMissing: true)!.Clear(notifyParents: true);

    public void Clear(string[] paths)
    {
        foreach (string path in paths)
            Clear(path);
    }

    /// <summary>The marks of the kinds in <paramref name="mask"/> at and below each path, a path given twice counting twice.</summary>
    public Result Get(Notification.Type mask, string[]? paths)
    {
        var result = new Result();
        if (paths == null || !m_enabled)
            return result;
        foreach (string path in paths)
            FindChild(path, createMissing: false)?.Aggregate(result, mask);
        return result;
    }

    /// <summary>Calls <paramref name="callback"/> whenever a mark at or below the path changes.</summary>
    public void AddListener(string path, Action callback) => FindChild(path, createMissing: true)!.Listeners += callback;

    public void RemoveListener(string path, Action callback)
    {
        if (FindChild(path, createMissing: false) is { } node)
            node.Listeners -= callback;
    }

    /// <summary>Hides (or shows again) every badge: each listener of the tree is called, parents before children.</summary>
    public void EnableNotifications(bool enabled)
    {
        m_enabled = enabled;
        m_root.NotifyAll();
    }

    private Node? FindChild(string path, bool createMissing)
    {
        Node node = m_root;
        foreach (string segment in path.Split('/'))
        {
            if (node.Child(segment, createMissing) is not { } child)
                return null;
            node = child;
        }
        return node;
    }

    private sealed class Node(Node? parent)
    {
        private readonly Node? m_parent = parent;
        private Dictionary<string, Node>? m_children;
        private Notification? m_notification;
        private int m_count;

        public Action? Listeners { get; set; }

        public Node? Child(string name, bool createMissing)
        {
            if (m_children != null && m_children.TryGetValue(name, out Node? child))
                return child;
            if (!createMissing)
                return null;
            child = new Node(this);
            (m_children ??= []).Add(name, child);
            return child;
        }

        public void Set(Notification? notification, int count)
        {
            if (ReferenceEquals(notification, m_notification) && count == m_count)
                return;
            m_notification = notification;
            m_count = count;
            Notify(notifyParents: true);
        }

        public void Clear(bool notifyParents)
        {
            if (m_children is not { Count: > 0 } && m_notification == null)
                return;
            if (m_children != null)
            {
                foreach (Node child in m_children.Values)
                    child.Clear(notifyParents: false);
            }
            // The count stays as it was; without a kind it no longer counts.
            m_notification = null;
            Notify(notifyParents);
        }

        public void Aggregate(Result result, Notification.Type mask)
        {
            if (m_children != null)
            {
                foreach (Node child in m_children.Values)
                    child.Aggregate(result, mask);
            }
            if (m_notification is not { } notification || (notification.NotificationType & mask) == 0)
                return;
            result.Count += m_count;
            result.Notifications[notification] = result.Notifications.GetValueOrDefault(notification) + m_count;
        }

        public void NotifyAll()
        {
            Listeners?.Invoke();
            if (m_children == null)
                return;
            foreach (Node child in m_children.Values)
                child.NotifyAll();
        }

        private void Notify(bool notifyParents)
        {
            Listeners?.Invoke();
            for (Node? up = notifyParents ? m_parent : null; up != null; up = up.m_parent)
                up.Listeners?.Invoke();
        }
    }
}
