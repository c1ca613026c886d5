using Drevik.Client.Session;
using Drevik.Data;
using Drevik.Engine;
using Drevik.Server;
using Drevik.Server.Http;

namespace Drevik.Client;

public sealed partial class App
{
    /// <summary>The environment of the server the client runs itself.</summary>
    public const string LocalEnvironment = "local";

    /// <summary>Where in the user data folder the embedded server keeps its key and database.</summary>
    public const string EmbeddedServerFolder = "LocalServer";

    /// <summary>The server this client runs on loopback; none when another environment was asked for.</summary>
    public GameServer? EmbeddedServer { get; private set; }

    /// <summary>
    /// The build's settings: the shipped file with the user's own settings file over it, then the environment
    /// when one was asked for; without one, <see cref="WithEmbeddedServer"/> names the embedded server, its key included.
    /// </summary>
    private GameConfig ReadSettings()
    {
        GameConfig config = GameConfig.Parse(File.ReadAllText(Path.Combine(ShippedContent.Folder, GameConfig.ResourcePath)));
        string own = Path.Combine(Options.DataFolder, GameConfig.ResourcePath);
        if (File.Exists(own))
            config = GameConfig.Parse(File.ReadAllText(own), config);

        if (Options.EnvironmentId is not { } env)
            return config;
        string address = env == config.EnvironmentID ? config.EnviromentAddress : "";
        if (address.Length == 0)
            address = EnvLister.Read(EnvLister.ListFile).FirstOrDefault(e => e.ID == env)?.URL ?? "";
        if (address.Length == 0)
            Log.Warning($"Environment {env} has no address in {GameConfig.ResourcePath} or {EnvLister.FileName}; choose one");
        return config with { EnvironmentID = env, EnviromentAddress = address };
    }

    /// <summary>Starts the embedded server on a thread of its own, unless another environment was asked for.</summary>
    private Task<GameServer>? StartEmbeddedServer(GameConfig config) => Options.EnvironmentId is null
        ? Task.Run(() => GameServer.Start(EmbeddedServerSettings(config), new EngineLogger("Server: ")))
        : null;

    private ServerSettings EmbeddedServerSettings(GameConfig config) => new()
    {
        BindAddress = "127.0.0.1",
        GamePort = 0,
        HttpPort = 0,
        BuildKey = config.BuildKey,
        BaseFolder = Path.Combine(Options.DataFolder, EmbeddedServerFolder),
        Debug = Options.Debug,
        QuickMatches = Options.QuickMatches ? new Server.Match.QuickMatches() : null,
    };

    private GameConfig WithEmbeddedServer(GameConfig config, GameServer server)
    {
        EmbeddedServer = server;
        return config with
        {
            PublicKey = server.PublicKey,
            EnvironmentID = LocalEnvironment,
            EnviromentAddress = $"http://127.0.0.1:{server.HttpPort}{HttpLoginEndpoints.Route}",
        };
    }

    /// <summary>The start failed elsewhere: the server starting beside it is stopped once up, and its own failure, if any, is dropped.</summary>
    private static void StopOnceStarted(Task<GameServer>? embedded)
    {
        if (embedded is null)
            return;
        try
        {
            embedded.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException)
        {
        }
    }

    private void StopEmbeddedServer()
    {
        EmbeddedServer?.Dispose();
        EmbeddedServer = null;
    }
}
