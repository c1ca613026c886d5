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
    /// The build's settings: the shipped file with the user's own settings file over it, then the environment.
    /// Without --env the embedded server starts and the settings name it, its key included.
    /// </summary>
    private GameConfig Configure()
    {
        GameConfig config = GameConfig.Parse(File.ReadAllText(Path.Combine(ShippedContent.Folder, GameConfig.ResourcePath)));
        string own = Path.Combine(Options.DataFolder, GameConfig.ResourcePath);
        if (File.Exists(own))
            config = GameConfig.Parse(File.ReadAllText(own), config);

        if (Options.EnvironmentId is { } env)
        {
            string address = env == config.EnvironmentID ? config.EnviromentAddress : "";
            if (address.Length == 0)
                address = EnvLister.Read(EnvLister.ListFile).FirstOrDefault(e => e.ID == env)?.URL ?? "";
            if (address.Length == 0)
                Log.Warning($"Environment {env} has no address in {GameConfig.ResourcePath} or {EnvLister.FileName}; choose one");
            return config with { EnvironmentID = env, EnviromentAddress = address };
        }

        EmbeddedServer = GameServer.Start(new ServerSettings
        {
            BindAddress = "127.0.0.1",
            GamePort = 0,
            HttpPort = 0,
            BuildKey = config.BuildKey,
            BaseFolder = Path.Combine(Options.DataFolder, EmbeddedServerFolder),
            Debug = Options.Debug,
            QuickMatches = Options.QuickMatches ? new Server.Match.QuickMatches() : null,
        }, new EngineLogger("Server: "));
        return config with
        {
            PublicKey = EmbeddedServer.PublicKey,
            EnvironmentID = LocalEnvironment,
            EnviromentAddress = $"http://127.0.0.1:{EmbeddedServer.HttpPort}{HttpLoginEndpoints.Route}",
        };
    }

    private void StopEmbeddedServer()
    {
        EmbeddedServer?.Dispose();
        EmbeddedServer = null;
    }
}
