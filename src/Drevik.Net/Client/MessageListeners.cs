namespace Drevik.Net.Client;

/// <summary>
/// Listeners per message type, each belonging to an owner (the context) so that an owner can drop all of
/// its listeners at once. Listeners may add and remove listeners while they are called: a removal that would
/// disturb the dispatch in progress waits until it ends.
/// </summary>
/// <remarks>Main thread only; nothing here locks.</remarks>
public sealed class MessageListeners(ILogger logger, IClock? clock = null)
{
    private readonly ILogger m_logger = logger;

    // A listener fails on what a server sent: that may come in every message, so its lines are bounded.
    private readonly LogLimiter m_failures = new(logger, clock ?? SystemClock.Instance);
    private readonly Dictionary<Type, List<Listener>> m_listeners = [];
    private Type? m_currentlyDispatching;
    private Action? m_pendingRemoves;

    /// <summary>Adds a listener; the same one added twice is called twice.</summary>
    public void Listen<T>(MessageDelegate<T> listener)
    {
        if (!m_listeners.TryGetValue(typeof(T), out List<Listener>? list))
        {
            list = [];
            m_listeners.Add(typeof(T), list);
        }

        list.Add(new Listener(listener.Target, message => listener((T)message)));
    }

    /// <summary>
    /// Removes every listener for <typeparamref name="T"/> whose owner is the owner of
    /// <paramref name="listener"/>, not only this one.
    /// </summary>
    public void RemoveListener<T>(MessageDelegate<T> listener)
    {
        if (m_currentlyDispatching == typeof(T))
        {
            m_pendingRemoves += () => RemoveListener(listener);
            return;
        }

        if (!m_listeners.TryGetValue(typeof(T), out List<Listener>? list))
        {
            m_logger.LogError($"Tried to remove listeners for type {typeof(T)} but there are no listeners for it");
            return;
        }

        object? context = listener.Target;
        list.RemoveAll(entry => entry.Context == context);
    }

    /// <summary>Removes every listener of <paramref name="context"/>, for every type.</summary>
    public void RemoveListeners(object? context)
    {
        if (m_currentlyDispatching is not null)
        {
            m_pendingRemoves += () => RemoveListeners(context);
            return;
        }

        foreach (List<Listener> list in m_listeners.Values)
        {
            list.RemoveAll(entry => entry.Context == context);
        }
    }

    /// <summary>
    /// Calls <paramref name="hook"/>, then every listener of <paramref name="type"/> in the order they were
    /// added, listeners added meanwhile included. A listener that throws is logged and the others still run.
    /// </summary>
    public void ProcessIncoming(Type type, object message, TypedMessageDelegate? hook)
    {
        m_currentlyDispatching = type;
        try
        {
            if (hook is not null)
            {
                try
                {
                    hook(type, message);
                }
                catch (Exception e)
                {
                    ReportFailure(type, e);
                }
            }

            if (m_listeners.TryGetValue(type, out List<Listener>? list))
            {
                // By position, reading the length each time: a listener added now is called in this dispatch.
                for (int i = 0; i < list.Count; i++)
                {
                    try
                    {
                        list[i].Invoke(message);
                    }
                    catch (Exception e)
                    {
                        ReportFailure(type, e);
                    }
                }
            }
        }
        finally
        {
            m_currentlyDispatching = null;
        }

        ProcessPendingRemoves();
    }

    /// <summary>One line without the stack, and not more than a few a second.</summary>
    private void ReportFailure(Type type, Exception e)
    {
        if (m_failures.Allow())
        {
            m_logger.LogError($"A listener of {type.Name} failed: {e.GetType().Name}: {e.Message} (in {e.TargetSite?.DeclaringType?.Name}.{e.TargetSite?.Name})");
        }
    }

    /// <summary>Runs the removals deferred during a dispatch, in the order they were asked for.</summary>
    public void ProcessPendingRemoves()
    {
        Action? pending = m_pendingRemoves;
        m_pendingRemoves = null;
        pending?.Invoke();
    }

    private sealed record Listener(object? Context, Action<object> Invoke);
}
