using Drevik.Net.InternalProtocol;

namespace Drevik.Net;

/// <summary>
/// The state of a client's sessions and the events of its transitions, one for a client and every endpoint
/// it connects through: the endpoint moves it through the handshake and ends it on a time-out or a socket
/// failure; a client that logs in moves it through the login.
/// </summary>
/// <remarks>
/// The state is read from any thread. The receive thread sets <see cref="ClientState.HandshakeDone"/>; every
/// other transition and every event happens on the main thread.
/// </remarks>
public sealed class ClientStateMachine
{
    private readonly Action m_stop;
    private readonly Action? m_logIn;
    private int m_state;

    /// <summary>
    /// <paramref name="stop"/> is the owner's shutdown, which leaves the state
    /// <see cref="ClientState.Disconnected"/>; <paramref name="logIn"/> the owner's login, when it logs in.
    /// </summary>
    internal ClientStateMachine(Action stop, Action? logIn = null)
    {
        m_stop = stop;
        m_logIn = logIn;
    }

    /// <summary>Connected: once the key is agreed, or once logged in when the owner logs in.</summary>
    public event Action? OnConnected;

    /// <summary>The session ended, with the reason; raised once per session.</summary>
    public event Action<EndSession.ReasonCode>? OnDisconnected;

    public ClientState Current
    {
        get => (ClientState)Volatile.Read(ref m_state);
        internal set => Interlocked.Exchange(ref m_state, (int)value);
    }

    /// <summary>The session key is agreed: connected at once, or the login starts.</summary>
    internal void HandshakeDone()
    {
        if (m_logIn is null)
        {
            Connected();
            return;
        }

        Current = ClientState.Login;
        m_logIn();
    }

    internal void Connected()
    {
        Current = ClientState.Connected;
        OnConnected?.Invoke();
    }

    /// <summary>Ends the session once: the owner stops, then <see cref="OnDisconnected"/> is raised.</summary>
    internal void End(EndSession.ReasonCode reason)
    {
        if (Current == ClientState.Disconnected)
        {
            return;
        }

        m_stop();
        OnDisconnected?.Invoke(reason);
    }
}
