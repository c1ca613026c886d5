using Drevik.Client.Match;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Engine.Timing;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>
/// A bare headless host on a manual clock with a wide floor at height 0 and the local character on it, handed a
/// recording session, the tuning given and blue as everyone's side. No tables are loaded, no connection, instance,
/// match or player registry exists: what a component does can only come from what it is handed.
/// </summary>
internal sealed class BareArena : IDisposable
{
    public const float Dt = 0.02f;

    public BareArena(ConfigRow config, Func<bool>? isInputBlocked = null)
    {
        Host = new GameHost(GameHostOptions.HeadlessManual(Clock));
        GameObject floor = Host.Scenes.ActiveScene.CreateObject("Floor");
        floor.Layer = MatchLayers.Ground;
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(100f, 1f, 100f) });
        Session = new RecordingSession(Clock);
        Local = Host.Instantiate(PlayerTemplates.Local).GetRequiredComponent<LocalPlayer>();
        Services = new MatchServices(Session, config, _ => Gameplay.Teams.Blue, isInputBlocked ?? (() => false))
        {
            LocalPlayer = () => Local,
        };
        Local.Bind(Services);
        Frames(10);
    }

    public ManualClock Clock { get; } = new();

    public GameHost Host { get; }

    public RecordingSession Session { get; }

    public LocalPlayer Local { get; }

    /// <summary>What the local character was handed, for the things in the arena it touches.</summary>
    public MatchServices Services { get; }

    public IEnumerable<T> SentOf<T>() => Session.Sent.Select(s => s.Message).OfType<T>();

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Clock.AdvanceSeconds(Dt);
            Host.RunFrame();
        }
    }

    public void Dispose() => Host.Dispose();
}
