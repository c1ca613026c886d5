using Drevik.Client.Session;
using Drevik.Server;
using Drevik.Server.Http;
using Drevik.Testing;

namespace Drevik.Client.Tests.Session;

/// <summary>
/// A standalone server on free loopback ports that can be killed and started again on the same ports, keeping
/// its key and accounts; and the settings file that sends a client's environment "test" to it.
/// </summary>
public sealed class TestServer : IDisposable
{
    public const string Environment = "test";
    public const string BuildKey = "test-build";

    private readonly TempFolder m_folder = new();
    private ServerSettings m_settings;

    /// <param name="quickMatches">Smaller and shorter matches than the tables make, for a whole match in a test.</param>
    public TestServer(Server.Match.QuickMatches? quickMatches = null)
    {
        m_settings = new ServerSettings
        {
            BindAddress = "127.0.0.1",
            GamePort = 0,
            HttpPort = 0,
            BuildKey = BuildKey,
            BaseFolder = m_folder.Path,
            QuickMatches = quickMatches,
        };
        Start();
        m_settings = m_settings with { GamePort = Server!.GameEndPoint.Port, HttpPort = Server.HttpPort };
    }

    public GameServer? Server { get; private set; }

    public RecordingLogger Log { get; } = new();

    public void Start() => Server = GameServer.Start(m_settings, Log);

    /// <summary>Gone at once, telling no one: a crashed or unplugged server.</summary>
    public void Kill()
    {
        Server?.Dispose();
        Server = null;
    }

    public string LoginAddress => $"http://127.0.0.1:{m_settings.HttpPort}{HttpLoginEndpoints.Route}";

    /// <summary>The game port through the WebSocket bridge, with no HTTP login before it.</summary>
    public string BridgeAddress => $"ws://127.0.0.1:{m_settings.HttpPort}{BridgeEndpoints.Route}/127.0.0.1:{m_settings.GamePort}";

    /// <summary>Writes the client settings that point environment "test" at this server, its HTTP login by default.</summary>
    public void ConfigureClient(string dataFolder, string? entryPoint = null) => File.WriteAllText(Path.Combine(dataFolder, GameConfig.ResourcePath), $$"""
        {
          "PublicKey": "{{Server!.PublicKey}}",
          "BuildKey": "{{BuildKey}}",
          "EnvironmentID": "{{Environment}}",
          "EnviromentAddress": "{{entryPoint ?? LoginAddress}}"
        }
        """);

    public void Dispose()
    {
        Kill();
        m_folder.Dispose();
    }
}
