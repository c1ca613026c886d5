using Drevik.Engine;
using Drevik.Net;
using Drevik.Net.Client;
using Drevik.Net.InternalProtocol;

namespace Drevik.Client.Session;

/// <summary>
/// The session every game system talks through: send a message, listen for a message type, drop all listeners
/// of an owner, the connection events, and the server clock sampled once per frame so that a whole frame sees
/// one server time. All of it is used on the main thread.
/// </summary>
/// <remarks>
/// Sending goes through <see cref="Sink"/>, which the connection fills while it is up; received messages reach
/// their listeners through <see cref="Dispatch"/> in the per-frame drain.
/// </remarks>
public sealed class NetClient
{
    private static MessageListeners s_listeners = new(new EngineLogger());

    /// <summary>The connection reached the connected state.</summary>
    public static event Action? OnConnected;

    /// <summary>The connection was lost or ended.</summary>
    public static event Action<EndSession.ReasonCode>? OnDisconnected;

    /// <summary>User ID of the logged-in account.</summary>
    public static int ClientID { get; internal set; }

    /// <summary>Server time sampled at the start of this frame.</summary>
    public static NanoTime FrameTime { get; private set; }

    /// <summary>Server time now.</summary>
    public static NanoTime ServerTime => ServerClock?.Invoke() ?? FrameTime;

    /// <summary>Where sent messages go; none while there is no connection.</summary>
    internal static Action<object, Channel.Type>? Sink { get; set; }

    /// <summary>The server clock estimate of the connection.</summary>
    internal static Func<NanoTime>? ServerClock { get; set; }

    public static void Send<T>(T message, Channel.Type channel) where T : notnull
    {
        if (Sink is not { } sink)
        {
            Log.Info("Attempted to send message " + typeof(T).Name + " without connection");
            return;
        }
        sink(message, channel);
    }

    public static void Listen<T>(MessageDelegate<T> handler) => s_listeners.Listen(handler);

    /// <summary>Removes the handler's owner's listeners of this message type.</summary>
    public static void RemoveListener<T>(MessageDelegate<T> handler) => s_listeners.RemoveListener(handler);

    /// <summary>Removes every listener whose owner is <paramref name="owner"/>.</summary>
    public static void RemoveListeners(object owner) => s_listeners.RemoveListeners(owner);

    /// <summary>Samples the server clock for this frame; runs before the received messages drain.</summary>
    internal static void SampleFrameTime()
    {
        if (ServerClock is { } clock)
            FrameTime = clock();
    }

    /// <summary>Hands one received message to the listeners of its type.</summary>
    internal static void Dispatch(object message) => s_listeners.ProcessIncoming(message.GetType(), message, null);

    internal static void RaiseConnected() => OnConnected?.Invoke();

    internal static void RaiseDisconnected(EndSession.ReasonCode reason) => OnDisconnected?.Invoke(reason);

    /// <summary>Forgets listeners, subscribers, the connection and the clock: a fresh session.</summary>
    internal static void Reset()
    {
        s_listeners = new MessageListeners(new EngineLogger());
        OnConnected = null;
        OnDisconnected = null;
        Sink = null;
        ServerClock = null;
        FrameTime = default;
        ClientID = 0;
    }

    private sealed class EngineLogger : ILogger
    {
        public void Log(string message) => Engine.Log.Info(message);

        public void LogWarning(string message) => Engine.Log.Warning(message);

        public void LogError(string message) => Engine.Log.Error(message);

        public void LogException(Exception exception) => Engine.Log.Exception(exception);

        public void LogException(string message, Exception exception)
        {
            Engine.Log.Error(message);
            Engine.Log.Exception(exception);
        }
    }
}
