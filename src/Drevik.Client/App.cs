using System.Runtime.InteropServices;
using Drevik.Client.Match;
using Drevik.Client.Progression;
using Drevik.Client.Services;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Data;
using Drevik.Engine;
using Drevik.Engine.Audio;
using Drevik.Engine.Raylib.Audio;
using Drevik.Engine.Raylib.Platform;
using Drevik.Engine.Rendering;

namespace Drevik.Client;

/// <summary>
/// The game process: the window (or none, headless), the sound, the embedded server unless another environment
/// was asked for, the app's persistent object that carries the interface, and the start-up that brings the game
/// from the splash to the main menu.
/// </summary>
public sealed partial class App : IDisposable
{
    public const string Title = "Drevik";
    public const string AppObjectName = "Drevik";
    public const string ManagersTemplate = "Prefabs/GameManagers";

    /// <summary>The analytics log's folder in the user data folder.</summary>
    public const string AnalyticsFolder = "Analytics";

    /// <summary>What <see cref="ClientOptions.QuitAtMainMenu"/> prints, followed by the milliseconds since the process started.</summary>
    public const string MainMenuShownLine = "Main menu shown after";

    private readonly AudioSystem m_audio;
    private bool m_started;

    /// <param name="options">The command line's choices.</param>
    /// <param name="host">Clock, window and error handling of the host, for tests; headless follows <paramref name="options"/>.</param>
    public App(ClientOptions options, GameHostOptions? host = null)
    {
        Options = options;
        DevTools.DebugMenu.IsEnabled = options.Debug;
        DevTools.TeleportCheat.Every = options.CheatTeleportSeconds is > 0 and var seconds ? Drevik.Net.NanoTime.Seconds(seconds) : null;
        EnvLister.ListFile = Path.Combine(options.DataFolder, EnvLister.FileName);
        GameData.DownloadFolder = Path.Combine(options.DataFolder, "GameData");
        GameConfig config = ReadSettings();
        // The embedded server starts beside the window and the sound: each takes a while, neither needs the other.
        var embedded = StartEmbeddedServer(config);
        try
        {
            Host = new GameHost(new GameHostOptions
            {
                Headless = options.Headless,
                Platform = host?.Platform ?? WindowPlatform.Open,
                Clock = host?.Clock,
                RethrowExceptions = host?.RethrowExceptions ?? false,
                TargetFrameRate = host?.TargetFrameRate ?? 120,
                Window = host?.Window ?? new WindowSettings { Width = 1280, Height = 720, Title = Title },
                ContentRoot = ShippedContent.Folder,
            });
        }
        catch
        {
            StopOnceStarted(embedded);
            throw;
        }
        try
        {
            m_audio = AudioSystem.Create(Host, Host.IsHeadless ? null : RaylibAudioOutput.TryOpen(AudioSystem.SampleRate));
        }
        catch
        {
            Host.Dispose();
            StopOnceStarted(embedded);
            throw;
        }
        GameMixer.Configure(m_audio.Mixer);
        LoadingScreens.Register(Host.Resources);
        MatchScenes.Register(Host);
        Host.Resources.RegisterTemplate(new Template(Bootstrap.TemplateName, BuildAppObject));
        Host.Resources.RegisterTemplate(new Template(ManagersTemplate, BuildManagers));
        Host.Resources.RegisterTemplate(new Template(NetClient.TemplateName,
            session => session.AddComponent(new NetClient(Options.DataFolder, Options.NetClock))));
        Host.Resources.RegisterTemplate(EnvSelector.Template);
        Host.Scenes.Register(MainMenuScene.SceneName, MainMenuScene.Build);
        if (embedded is not null)
        {
            try
            {
                config = WithEmbeddedServer(config, embedded.GetAwaiter().GetResult());
            }
            catch
            {
                Host.Dispose();
                m_audio.Dispose();
                throw;
            }
        }
        Host.Resources.Register(GameConfig.ResourcePath, config);
    }

    public ClientOptions Options { get; }

    public GameHost Host { get; }

    public AudioMixer Mixer => m_audio.Mixer;

    /// <summary>The persistent object the interface and the game managers hang under; it lives for the whole run.</summary>
    public GameObject? AppObject => Bootstrap.Instance?.GameObject;

    /// <summary>
    /// Runs the start-up in the first frame: the bootstrap object, then the start-up steps, which end once the
    /// server has placed the client into the lobby.
    /// </summary>
    public void Start()
    {
        if (m_started)
            throw new InvalidOperationException("The app has started already.");
        m_started = true;
        Host.OnFrameStart += Boot;
        if (Options.QuitAtMainMenu)
            Host.OnFrameStart += QuitOnceTheMainMenuShows;
    }

    /// <summary>Starts and runs frames until the window closes, the game quits, or the process is asked to stop.</summary>
    public void Run()
    {
        // A headless client has no window to close: Ctrl+C and a termination signal end it the same orderly way.
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        Start();
        Host.Run();
    }

    public void Dispose()
    {
        Host.OnFrameStart -= Boot;
        Host.OnFrameStart -= QuitOnceTheMainMenuShows;
        Host.Dispose();
        m_audio.Dispose();
        StopEmbeddedServer();
    }

    private void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Host.Quit();
    }

    private void Boot()
    {
        Host.OnFrameStart -= Boot;
        Bootstrap.Init();
        // The start-up scene's own screens: what the connection has to tell before the lobby is loaded.
        ScreenScene.Create(Host.Scenes.ActiveScene, [], []);
    }

    private void QuitOnceTheMainMenuShows()
    {
        if (ViewManager.Instance?.ActiveView is not MainMenuView)
            return;
        Host.OnFrameStart -= QuitOnceTheMainMenuShows;
        double sinceLaunch = (DateTime.UtcNow - System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant($"{MainMenuShownLine} {sinceLaunch:F0} ms"));
        Host.Quit();
    }

    /// <summary>The app object: the interface root and the bootstrap, with every persistent object to come under it.</summary>
    private void BuildAppObject(GameObject app)
    {
        app.Name = AppObjectName;
        app.AddComponent<UIRoot>();
        app.AddComponent(new Bootstrap(ManagersTemplate));
#if DEBUG
        // Screenshot runs click through the menus with a script of presses.
        if (System.Environment.GetEnvironmentVariable(DevTools.InputScript.Variable) is { Length: > 0 } script)
            app.AddComponent(new DevTools.InputScript(script));
#endif
    }

    /// <summary>The game's single-instance systems, one child object each.</summary>
    private void BuildManagers(GameObject managers)
    {
        managers.CreateChild(nameof(SettingsManager)).AddComponent(new SettingsManager(Options.DataFolder, m_audio.Mixer));
        managers.CreateChild(nameof(DebugMessages)).AddComponent<DebugMessages>();
        managers.CreateChild(nameof(Analytics)).AddComponent(new Analytics(new AnalyticsLog(Path.Combine(Options.DataFolder, AnalyticsFolder))));
        GameObject ads = managers.CreateChild(nameof(Ads));
        ads.AddComponent(new Ads(ads.AddComponent(new AdStandIn())));
        managers.CreateChild(nameof(LoadableAssets)).AddComponent(new LoadableAssets(
            LoadableAssetsConfig.Build(Path.Combine(ShippedContent.Folder, "sprites"))));
        managers.CreateChild(nameof(InstanceSystem)).AddComponent<InstanceSystem>();
        managers.CreateChild(nameof(MatchSystem)).AddComponent<MatchSystem>();
        ProgressionManagers.Create(managers);
        if (!m_audio.IsSilent)
        {
            managers.CreateChild(nameof(GameSounds)).AddComponent(
                new GameSounds(m_audio.Mixer, new EffectClips(AudioSystem.SampleRate)));
            managers.CreateChild(nameof(UISFX)).AddComponent<UISFX>();
            managers.CreateChild(nameof(GameMusic)).AddComponent(new GameMusic(m_audio.Mixer, m_audio.Music));
        }
    }
}
