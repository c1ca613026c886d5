using Drevik.Net;
using Drevik.Net.Crypto;
using Drevik.Net.Server;
using Drevik.Protocol;
using Drevik.Server.Accounts;
using Drevik.Server.Endpoint;
using Drevik.Server.Sessions;
using Drevik.Server.Store;
using Drevik.Testing;

namespace Drevik.Server.Tests;

/// <summary>
/// The server endpoint and the session logic at one end of a <see cref="LossyLink"/>, run by the test's own
/// loop: no threads; the endpoint reads one clock, the sessions may read another (a server clock set apart).
/// </summary>
internal sealed class LinkedServer : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly ServerDatabase m_database;

    public LinkedServer(LossyLink link, IClock clock, IClock sessionClock)
    {
        var key = new ECDHE_ECDSA();
        key.GenerateKeys();
        PublicKey = Convert.ToBase64String(key.GetPublicKey());
        Endpoint = new ServerEndpoint(key, Log, clock);
        MessageCatalogue.Register(Endpoint);
        Endpoint.Attach(link.B);
        m_database = ServerDatabase.Open(m_folder.File("server.db"));
        Sessions = new SessionHost(
            new ServerSettings { BuildKey = BuildKey }, new AccountStore(m_database), new EndpointLink(Endpoint), sessionClock, Log);
        Endpoint.OnPeerConnected += peer => Sessions.OnPeerConnected(peer.ID);
        Endpoint.OnPeerDisconnected += (peer, reason) => Sessions.OnPeerLost(peer.ID, reason);
        Endpoint.OnMessage += (peer, type, message, _) => Sessions.OnMessage(peer.ID, type, message, sessionClock.Now);
    }

    public const string BuildKey = "linked";

    public string PublicKey { get; }

    public ServerEndpoint Endpoint { get; }

    public SessionHost Sessions { get; }

    public RecordingLogger Log { get; } = new();

    public string CredentialsFile => m_folder.File("credentials.pb");

    /// <summary>Takes what the link delivered and runs the endpoint's resends and time-outs.</summary>
    public void Step()
    {
        Endpoint.Poll();
        Endpoint.Update();
    }

    public void Dispose()
    {
        Endpoint.Dispose();
        m_database.Dispose();
        m_folder.Dispose();
    }
}
