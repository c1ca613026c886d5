/*
 * Runs EndpointLink from two threads at once, to show that sends to connected peers all go out
 * while other peers connect and disconnect. The constructor wires a database in a temporary
 * folder, an endpoint, the link, a session host and a loop that calls the link's update. The
 * endpoint is not started here: the test builds its peers, raises the endpoint's events by
 * reflection and counts datagrams in one shared socket. The test's own thread plays the relaying
 * instance while a pool task makes the other peers come and go.
 */
using System.Diagnostics;
using System.Net;
using System.Reflection;
using Drevik.Net;
using Drevik.Net.Crypto;
using Drevik.Net.InternalProtocol;
using Drevik.Net.Server;
using Drevik.Net.Sockets;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Accounts;
using Drevik.Server.Endpoint;
using Drevik.Server.Sessions;
using Drevik.Server.Store;
using Drevik.Testing;

namespace Drevik.Server.Tests.Endpoint;

public sealed class EndpointLinkTests : IDisposable
{
    /// <summary>
    /// Bounds the waits on the loop and the churn task, so a deadlock fails the test instead of
    /// hanging it.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(10);

    private readonly TempFolder m_folder = new();
    private readonly RecordingLogger m_log = new();
    private readonly ServerDatabase m_database;
    private readonly ServerEndpoint m_endpoint;
    private readonly EndpointLink m_link;
    private readonly ServerLoop m_loop;
    private readonly CountingSocket m_socket = new();

    public EndpointLinkTests()
    {
        var key = new ECDHE_ECDSA();
        key.GenerateKeys();
        m_database = ServerDatabase.Open(m_folder.File("server.db"));
        m_endpoint = new ServerEndpoint(key, m_log);
        MessageCatalogue.Register(m_endpoint);
        m_link = new EndpointLink(m_endpoint);
        var sessions = new SessionHost(new ServerSettings(), new AccountStore(m_database), m_link, m_endpoint.Clock, m_log);
        m_loop = new ServerLoop(TimeSpan.FromMilliseconds(10), m_link.Update, m_log);
        // The session host takes the link and the link needs the session host and the loop's Post,
        // so this step closes the circle once they all exist.
        m_link.Attach(sessions, m_loop.Post);
    }

    public void Dispose()
    {
        // The loop goes first because it calls into the link, which works on the endpoint; the
        // database closes before the folder holding its file goes.
        m_loop.Dispose();
        m_endpoint.Dispose();
        m_database.Dispose();
        m_folder.Dispose();
    }

    /// <summary>
    /// An instance's thread relays to the players who stay while the session loop takes peers in and lets them go,
    /// as fast as it can: every relay must reach its peer, and neither thread may trip over the other. A real
    /// handshake is far too slow to meet the race often, so the test raises the endpoint's events itself, for
    /// peers whose datagrams go to a counting socket.
    /// </summary>
    [Fact]
    public async Task RelaysReachEveryStayingPeer_WhileOthersComeAndGo()
    {
        ServerPeer[] staying = [.. Enumerable.Range(1, 8).Select(id => Peer((ushort)id))];
        foreach (ServerPeer peer in staying)
        {
            Raise("OnPeerConnected", peer);
        }

        // An empty call on the loop serves as a barrier: once it completes, work the connects
        // posted before it has had its turn, and relaying can start.
        await m_loop.Invoke(() => 0).WaitAsync(s_limit);
        using var stop = new CancellationTokenSource();
        Task churn = Task.Run(() => ComeAndGo(stop.Token));

        long relays = 0;
        var update = new PhysUpdate { ID = 1, X = 1f };
        var clock = Stopwatch.StartNew();
        // ComeAndGo returns only when stopped, so a churn task that completes early has thrown;
        // the loop then ends at once and the await below rethrows.
        while (clock.Elapsed < TimeSpan.FromSeconds(2) && !churn.IsCompleted)
        {
            foreach (ServerPeer peer in staying)
            {
                m_link.Send(peer.ID, update, Channel.Type.Unreliable);
            }

            // Counts rounds, not sends: 1000 rounds mean 1000 sends on each staying peer's channel
            // and 8000 datagrams on the socket.
            relays++;
        }

        stop.Cancel();
        await churn.WaitAsync(s_limit);
        foreach (ServerPeer peer in staying)
        {
            Assert.Equal(relays, peer.Connection.Channels[(int)Channel.Type.Unreliable].Sends);
        }

        // The churning peers share this socket, so an exact match also shows that no datagram went
        // to them.
        Assert.Equal(relays * staying.Length, m_socket.Sent);
        Assert.DoesNotContain(m_log.Lines, line => line.Severity == RecordingLogger.Level.Exception);
    }

    /// <summary>Peers come and go under ids beside the staying ones'; the loop is let catch up now and then.</summary>
    private void ComeAndGo(CancellationToken stop)
    {
        for (int round = 0; !stop.IsCancellationRequested; round++)
        {
            // Ids run from 100 to 299 and then repeat (round 200 gives 100 again), clear of the
            // staying peers' 1 to 8.
            ServerPeer peer = Peer((ushort)(100 + round % 200));
            Raise("OnPeerConnected", peer);
            Raise("OnPeerDisconnected", peer, EndSession.ReasonCode.Disconnected);
            if (round % 1000 == 999)
            {
                // Waiting for the loop each 1000th round keeps its queue from growing without
                // bound.
                m_loop.Invoke(() => 0).Wait(s_limit);
            }
        }
    }

    /// <summary>
    /// A field-like event keeps its subscribers in a private field of the same name; invoking that
    /// delegate runs the handlers on the calling thread. It needs a subscriber, as the field is
    /// null without one.
    /// </summary>
    private void Raise(string name, params object[] arguments) =>
        ((Delegate)typeof(ServerEndpoint).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(m_endpoint)!)
            .DynamicInvoke(arguments);

    private ServerPeer Peer(ushort id)
    {
        var endPoint = new IPEndPoint(IPAddress.Loopback, 40000 + id);
        var connection = new UDPConnection { EndPoint = endPoint, Socket = m_socket };
        connection.SetSession(id, new byte[32]);
        return new ServerPeer(id, connection, m_socket, endPoint, IPAddress.Loopback, m_endpoint.Clock.Now);
    }

    private sealed class CountingSocket : ISocket
    {
        /// <summary>
        /// Changed and read through Interlocked, because sends may come from more than one thread.
        /// </summary>
        private long m_sent;

        public long Sent => Interlocked.Read(ref m_sent);

        public int Available => 0;

        public void SendTo(byte[] buffer, int offset, int length, SocketAddress endpoint) => Interlocked.Increment(ref m_sent);

        public int ReceiveFrom(byte[] buffer, SocketAddress endpoint) => throw new NotSupportedException();

        public void Close()
        {
        }

        public void Dispose()
        {
        }
    }
}
