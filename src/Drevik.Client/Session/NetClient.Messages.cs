using Drevik.Engine;
using Drevik.Net;
using Drevik.Net.Client;
using Drevik.Net.InternalProtocol;

namespace Drevik.Client.Session;

public sealed partial class NetClient
{
    // The game's listeners live here, so a system may listen before the session object exists and nothing is
    // lost when the connection is made anew; the connection hands each received type over with one forwarder.
    private static MessageListeners s_listeners = new(EngineLogger.Instance);
    private static readonly Dictionary<Type, Action<NetClient>> s_forwards = [];

    /// <summary>The connection reached the connected state.</summary>
    public static event Action? OnConnected;

    /// <summary>The connection was lost or ended, or a connect attempt came to nothing.</summary>
    public static event Action<EndSession.ReasonCode>? OnDisconnected;

    /// <summary>The login was refused, by the game server or by the HTTP login.</summary>
    public static event Action<LoginResponse>? OnLoginFailed;

    /// <summary>User ID of the logged-in account.</summary>
    public static int ClientID { get; internal set; }

    /// <summary>Server time sampled at the start of this frame's session update.</summary>
    public static NanoTime FrameTime { get; private set; }

    /// <summary>Server time now.</summary>
    public static NanoTime ServerTime =>
        ServerClock?.Invoke()
        ?? (Instance is { IsTimeSyncReady: true } session ? session.m_connection.ServerTime : FrameTime);

    /// <summary>A stand-in for the connection (tests): sent messages go here instead.</summary>
    internal static Action<object, Channel.Type>? Sink { get; set; }

    /// <summary>A stand-in for the connection's server clock (tests).</summary>
    internal static Func<NanoTime>? ServerClock { get; set; }

    /// <summary>Sends on a channel when connected (or logging in); otherwise the message is dropped and logged.</summary>
    public static void Send<T>(T message, Channel.Type channel) where T : notnull
    {
        if (Sink is { } sink)
        {
            sink(message, channel);
            return;
        }
        if (Instance is { } session && session.m_connection.CurrentState
            is ClientState.Connected or ClientState.Login or ClientState.HandshakeDone)
        {
            session.m_connection.Send(message, channel);
            return;
        }
        Log.Info("Attempted to send message " + typeof(T).Name + " without connection");
    }

    /// <summary>
    /// Calls <paramref name="handler"/> for every <typeparamref name="T"/> received, on the main thread. A listener
    /// added before the session object exists is kept and called once messages arrive.
    /// </summary>
    public static void Listen<T>(MessageDelegate<T> handler)
    {
        s_listeners.Listen(handler);
        if (s_forwards.TryAdd(typeof(T), session => session.m_connection.Listen<T>(session.Forward)))
            Instance?.m_connection.Listen<T>(Instance.Forward);
    }

    /// <summary>Removes the listeners for <typeparamref name="T"/> of the owner of <paramref name="handler"/>.</summary>
    public static void RemoveListener<T>(MessageDelegate<T> handler) => s_listeners.RemoveListener(handler);

    /// <summary>Removes every listener whose owner is <paramref name="owner"/>; systems call it when destroyed.</summary>
    public static void RemoveListeners(object owner) => s_listeners.RemoveListeners(owner);

    /// <summary>Samples the server clock for this frame; runs before the received messages drain.</summary>
    internal static void SampleFrameTime()
    {
        if (ServerClock is { } clock)
            FrameTime = clock();
        else if (Instance is { IsTimeSyncReady: true } session)
            FrameTime = session.m_connection.ServerTime;
    }

    /// <summary>Hands a message to its listeners as the frame's drain does.</summary>
    internal static void Dispatch(object message) => s_listeners.ProcessIncoming(message.GetType(), message, null);

    /// <summary>Tells the subscribers the session connected, as the connection does (tests).</summary>
    internal static void RaiseConnected() => OnConnected?.Invoke();

    /// <summary>Tells the subscribers the connection ended, as the connection does (tests).</summary>
    internal static void RaiseDisconnected(EndSession.ReasonCode reason) => OnDisconnected?.Invoke(reason);

    /// <summary>Forgets listeners, subscribers, stand-ins and clock: a fresh session for the next test.</summary>
    internal static void Reset()
    {
        s_listeners = new MessageListeners(EngineLogger.Instance);
        s_forwards.Clear();
        OnConnected = null;
        OnDisconnected = null;
        OnLoginFailed = null;
        Sink = null;
        ServerClock = null;
        FrameTime = default;
        ClientID = 0;
        EnvID = "";
        EntryPointAddress = null;
        RefusedInput.Reset();
        LoginDeadline = DefaultLoginDeadline;
    }

    private void Forward<T>(T message) => s_listeners.ProcessIncoming(typeof(T), message!, null);
}
