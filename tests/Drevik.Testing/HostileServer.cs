using Drevik.Net;
using Drevik.Server.Sessions;

namespace Drevik.Testing;

/// <summary>
/// A server that plays fair up to the login (a real handshake, real accounts) and then sends a client whatever
/// the test crafts: at its Hello, or to every logged-in peer at once. The fixture of the client's hardening
/// tests and of the attacks measured against the headless client.
/// </summary>
public sealed class HostileServer : IDisposable
{
    /// <param name="keyOf">A server whose signing key this one shares, so a client sent between them trusts both.</param>
    public HostileServer(HostileServer? keyOf = null)
    {
        Local = new LocalServer(keyOf: keyOf?.Local);
        Local.Server.Invoke(sessions =>
        {
            sessions.OnHello += peer => OnHello?.Invoke(new Peer(sessions, peer));
            sessions.OnGameMessage += (_, type, _) => m_received.AddOrUpdate(type, 1, (_, count) => count + 1);
            return 0;
        }).GetAwaiter().GetResult();
    }

    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> m_received = new();

    /// <summary>The real server underneath: its ports, key, accounts and log.</summary>
    public LocalServer Local { get; }

    /// <summary>Runs on the server's loop when a logged-in client says Hello, after the server placed it.</summary>
    public Action<Peer>? OnHello { get; set; }

    /// <summary>Logins that succeeded so far.</summary>
    public int Logins => Local.Log.Lines.Count(line => line.Message.StartsWith("Login Success for connection ", StringComparison.Ordinal));

    /// <summary>Game messages of type <typeparamref name="T"/> logged-in clients sent so far.</summary>
    public int Received<T>() => m_received.GetValueOrDefault(typeof(T));

    /// <summary>Sends to every logged-in peer, <paramref name="count"/> messages made by <paramref name="craft"/> from their index.</summary>
    public int SendToAll<T>(Func<int, T> craft, int count, Channel.Type channel)
        where T : notnull => Local.Server.Invoke(sessions =>
        {
            PeerSession[] peers = [.. sessions.Peers.Where(peer => peer.LoggedIn)];
            for (int i = 0; i < count; i++)
            {
                foreach (PeerSession peer in peers)
                    sessions.Send(peer, craft(i), channel);
            }
            return peers.Length;
        }).GetAwaiter().GetResult();

    public void Dispose() => Local.Dispose();

    /// <summary>One logged-in client, as the crafted messages see it.</summary>
    public readonly struct Peer(SessionHost sessions, PeerSession session)
    {
        public int UserID => session.UserID;

        public void Send<T>(T message, Channel.Type channel)
            where T : notnull => sessions.Send(session, message, channel);
    }
}
