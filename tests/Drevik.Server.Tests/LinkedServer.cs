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
/// loop, with no threads, on a server clock of its own (which may run apart from the link's).
/// </summary>
internal sealed class LinkedServer : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly ServerDatabase m_database;

    public LinkedServer(LossyLink link, IClock clock)
    {
        var key = new ECDHE_ECDSA();
        key.GenerateKeys();
        PublicKey = Convert.ToBase64String(key.GetPublicKey());
        Endpoint = new ServerEndpoint(key, Log, clock);
        MessageCatalogue.Register(Endpoint);
        Endpoint.Attach(link.B);
        m_database = ServerDatabase.Open(m_folder.File("server.db"));
        var endpointLink = new EndpointLink(Endpoint);
        Sessions = new SessionHost(
            new ServerSettings { BuildKey = BuildKey }, new AccountStore(m_database), endpointLink, clock, Log);
        endpointLink.Attach(Sessions, work => work());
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
