using System.Net;
using Drevik.Server;
using Drevik.Server.Http;

namespace Drevik.Testing;

/// <summary>A real server on a free loopback port, with a data folder of its own.</summary>
public sealed class LocalServer : IDisposable
{
    public const string BuildKey = "test-build";

    private readonly TempFolder m_folder = new();

    // keyOf: a server whose signing key this one shares, as the servers of one cluster do.
    public LocalServer(string bindAddress = "127.0.0.1", int maxClients = 8, bool debug = false, HttpSettings? http = null,
        LocalServer? keyOf = null, Server.Progression.ClusterSettings? cluster = null)
    {
        Log = new RecordingLogger();
        Settings = new ServerSettings
        {
            BindAddress = bindAddress,
            GamePort = 0,
            HttpPort = 0,
            BuildKey = BuildKey,
            MaxClients = maxClients,
            Debug = debug,
            Http = http ?? new HttpSettings(),
            BaseFolder = m_folder.Path,
            Cluster = cluster,
        };
        if (keyOf != null)
        {
            Directory.CreateDirectory(Settings.DataPath);
            File.Copy(keyOf.Settings.KeyPath, Settings.KeyPath);
        }
        Server = GameServer.Start(Settings, Log);
    }

    public ServerSettings Settings { get; }

    public GameServer Server { get; }

    public RecordingLogger Log { get; }

    public string PublicKey => Server.PublicKey;

    public int Port => Server.GameEndPoint.Port;

    public IPEndPoint EndPoint => new(IPAddress.Loopback, Port);

    /// <summary>The HTTP login's address.</summary>
    public Uri LoginUri => new($"http://127.0.0.1:{Server.HttpPort}/login");

    /// <summary>Runs an operator command.</summary>
    public string Command(string line) => Server.Command(line).Reply;

    public int Accounts => Server.Invoke(sessions => sessions.AccountCount).GetAwaiter().GetResult();

    public void Dispose()
    {
        // The server is disposed first, so its base folder is not deleted while it still runs.
        Server.Dispose();
        m_folder.Dispose();
    }
}
