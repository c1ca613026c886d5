using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Data;
using Drevik.Engine;
using Drevik.Engine.Timing;
using Drevik.Net;
using Drevik.Protocol.Proto;
using Drevik.Testing;
using TestClock = Drevik.Testing.ManualClock;

namespace Drevik.Client.Tests.Session;

/// <summary>
/// A headless game with the session object, the instance system, the interface with its connection dialogs,
/// the lobby and one arena scene, on clocks the test moves. Messages reach the listeners with
/// <see cref="Deliver"/>; what is sent is recorded instead of sent, unless the host is told otherwise.
/// </summary>
public sealed class SessionHost : IDisposable
{
    public const string ArenaScene = "Kilnyard";

    private static readonly Lazy<bool> s_gameData = new(() =>
    {
        GameData.Load();
        return true;
    });

    private readonly TempFolder m_folder = new();

    public SessionHost(GameConfig? config = null, bool recordSends = true)
    {
        _ = s_gameData.Value;
        NetClient.Reset();
        if (recordSends)
            NetClient.Sink = (message, channel) => Sent.Add((message, channel));
        Host = new GameHost(GameHostOptions.HeadlessManual(Clock));
        Host.Resources.Register(GameConfig.ResourcePath, config ?? new GameConfig { ProductID = "drevik", BuildKey = "test" });
        LoadingScreens.Register(Host.Resources);
        Host.Resources.RegisterTemplate(new Template(NetClient.TemplateName,
            session => session.AddComponent(new NetClient(m_folder.Path, NetClock))));
        Host.Resources.RegisterTemplate(EnvSelector.Template);
        Host.Scenes.Register(MainMenuScene.SceneName, MainMenuScene.Build);
        Host.Scenes.Register(ArenaScene, scene => scene.CreateObject("level").AddComponent<LevelLoaded>());

        GameObject app = Host.Scenes.PersistentScene.CreateObject("App");
        app.AddComponent<UIRoot>();
        Host.RunFrame();
        ScreenScene.Create(Host.Scenes.ActiveScene, [], []);
        NetClient.Init();
        app.CreateChild("InstanceSystem").AddComponent<InstanceSystem>();
        Frame();
    }

    public Engine.Timing.ManualClock Clock { get; } = new();

    /// <summary>The connection's clock.</summary>
    public TestClock NetClock { get; } = new();

    public GameHost Host { get; }

    public LogLines Log { get; } = new();

    public string DataFolder => m_folder.Path;

    public List<(object Message, Channel.Type Channel)> Sent { get; } = [];

    public IEnumerable<T> SentOf<T>() => Sent.Select(s => s.Message).OfType<T>();

    /// <summary>The dialogs of type T on the dialog stack.</summary>
    public List<T> Shown<T>() where T : Dialog =>
        [.. Host.Scenes.ActiveScene.FindComponents<T>(includeInactive: true).Where(d => DialogManager.Instance!.HasDialog(d))];

    public void Deliver(object message) => NetClient.Dispatch(message);

    /// <summary>Moves both clocks and runs a frame.</summary>
    public void Frame(double seconds = 0.02)
    {
        Clock.AdvanceSeconds(seconds);
        NetClock.AdvanceSeconds(seconds);
        Host.RunFrame();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Frame();
    }

    /// <summary>Joins an instance as the server would: placement, the client's confirmation, membership.</summary>
    public void Join(string instanceID)
    {
        Deliver(new JoiningInstance { InstanceID = instanceID, FrameBaseTick = NanoTime.Seconds(100).Ticks });
        for (int i = 0; i < 200 && !SentOf<InstanceLoaded>().Any(l => l.InstanceID == instanceID); i++)
            Frame();
        Deliver(new InstanceJoined());
        Frame();
    }

    public void Dispose()
    {
        Host.Dispose();
        NetClient.Reset();
        Log.Dispose();
        m_folder.Dispose();
    }

    /// <summary>An arena scene's confirmation that it has loaded.</summary>
    private sealed class LevelLoaded : Component
    {
        protected override void Start() =>
            NetClient.Send(new InstanceLoaded { InstanceID = InstanceSystem.CurrentSceneInstanceID }, Channel.Type.Reliable);
    }
}
