namespace Drevik.Net.Client;

public sealed partial class UDPClient
{
    private readonly MessageListeners m_listeners;

    /// <summary>Sees every message sent by any client, on the sending thread.</summary>
    public static event TypedMessageDelegate? OnSend;

    /// <summary>Sees every message dispatched by any client, on the main thread, before its listeners.</summary>
    public static event TypedMessageDelegate? OnReceive;

    /// <summary>Calls <paramref name="listener"/> on the main thread for every <typeparamref name="T"/> received.</summary>
    public void Listen<T>(MessageDelegate<T> listener) => m_listeners.Listen(listener);

    /// <summary>Removes every listener for <typeparamref name="T"/> of the owner of <paramref name="listener"/>.</summary>
    public void RemoveListener<T>(MessageDelegate<T> listener) => m_listeners.RemoveListener(listener);

    /// <summary>Removes every listener of <paramref name="context"/>.</summary>
    public void RemoveListeners(object context) => m_listeners.RemoveListeners(context);

    private void ProcessIncoming(Type type, object message) => m_listeners.ProcessIncoming(type, message, OnReceive);
}
