using Drevik.Client.Match;
using Drevik.Client.Services;
using Drevik.Client.UI;
using Drevik.Data;
using Drevik.Engine;
using Drevik.Engine.Audio;
using Drevik.Engine.Rendering;

namespace Drevik.Client;

/// <summary>
/// The game process: the window (or none, headless), the sound, the app's persistent object that carries the
/// interface, and the start-up that brings the game from the splash to its first screen.
/// </summary>
public sealed class App : IDisposable
{
    public const string Title = "Drevik";
    public const string AppObjectName = "Drevik";
    public const string ManagersTemplate = "Prefabs/GameManagers";

    private readonly AudioSystem m_audio;

    /// <param name="options">The command line's choices.</param>
    /// <param name="host">Clock, window and error handling of the host, for tests; headless follows <paramref name="options"/>.</param>
    public App(ClientOptions options, GameHostOptions? host = null)
    {
        Options = options;
        Host = new GameHost(new GameHostOptions
        {
            Headless = options.Headless,
            Clock = host?.Clock,
            RethrowExceptions = host?.RethrowExceptions ?? false,
            TargetFrameRate = host?.TargetFrameRate ?? 120,
            Window = host?.Window ?? new WindowSettings { Width = 1280, Height = 720, Title = Title },
            ContentRoot = ShippedContent.Folder,
        });
        m_audio = AudioSystem.Create(Host);
        GameMixer.Configure(m_audio.Mixer);
        LoadingScreens.Register(Host.Resources);
        MatchScenes.Register(Host);
        Host.Resources.RegisterTemplate(new Template(ManagersTemplate, BuildManagers));
    }

    public ClientOptions Options { get; }

    public GameHost Host { get; }

    public AudioMixer Mixer => m_audio.Mixer;

    /// <summary>The persistent object the interface and the game managers hang under; it lives for the whole run.</summary>
    public GameObject? AppObject { get; private set; }

    /// <summary>Creates the app object and runs the start-up steps; the first frame then shows the loading screen.</summary>
    public void Start()
    {
        if (AppObject != null)
            throw new InvalidOperationException("The app has started already.");
        AppObject = Host.Scenes.PersistentScene.CreateObject(AppObjectName);
        AppObject.AddComponent<UIRoot>();
        // The start-up steps, in their order.
        LoadingScreen.Init();
        Host.Instantiate(Host.Resources.GetTemplate(ManagersTemplate), AppObject.Transform);
    }

    /// <summary>Starts and runs frames until the window closes or the game quits.</summary>
    public void Run()
    {
        Start();
        Host.Run();
    }

    public void Dispose()
    {
        Host.Dispose();
        m_audio.Dispose();
    }

    /// <summary>The game's single-instance systems, one child object each.</summary>
    private void BuildManagers(GameObject managers)
    {
        managers.CreateChild(nameof(SettingsManager)).AddComponent(new SettingsManager(Options.DataFolder, m_audio.Mixer));
        managers.CreateChild(nameof(LoadableAssets)).AddComponent(new LoadableAssets(
            LoadableAssetsConfig.Build(Path.Combine(ShippedContent.Folder, "sprites"))));
        managers.CreateChild(nameof(MatchSystem)).AddComponent<MatchSystem>();
    }
}
