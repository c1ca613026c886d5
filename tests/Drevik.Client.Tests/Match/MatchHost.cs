using Drevik.Client.Match;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Engine.Raylib.Platform;
using Drevik.Engine.Rendering;
using Drevik.Engine.Timing;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>
/// A headless match scene on a manual clock, joined to an instance as the session would: messages go to the
/// listeners as the per-frame drain hands them over, sent messages are recorded, and the server clock runs
/// with the host's clock from the instance's frame base at <see cref="Base"/>.
/// </summary>
public sealed class MatchHost : IDisposable
{
    public const int ClientID = 7;

    /// <summary>Server time of the instance's frame 0, and of the host's start.</summary>
    public static readonly NanoTime Base = NanoTime.Seconds(5000);

    private static readonly Lazy<bool> s_gameData = new(() =>
    {
        GameData.Load();
        return true;
    });

    /// <param name="instance">The instance joined; its scene is the scene the host starts in.</param>
    /// <param name="withPlayerSystem">Puts a player registry into the scene.</param>
    /// <param name="withGround">Lays a wide floor at height 0.</param>
    /// <param name="startSeconds">Server time at the host's start, relative to the instance's frame 0.</param>
    /// <param name="join">Joins the instance at once; otherwise the test delivers the join messages itself.</param>
    /// <param name="matchScenes">Starts in an empty scene with the game's match scenes and loading screens registered,
    /// so that joining loads the instance's arena as the game does.</param>
    /// <param name="window">A real window of this size instead of none (the display must exist).</param>
    public MatchHost(string instance = "Kilnyard.TDM", bool withPlayerSystem = true, bool withGround = true,
        double startSeconds = 0, bool join = true, bool matchScenes = false, WindowSettings? window = null)
    {
        _ = s_gameData.Value;
        NetClient.Reset();
        NetClient.ClientID = ClientID;
        NetClient.Sink = (message, channel) => Sent.Add((message, channel));
        NanoTime start = Base + NanoTime.Seconds(startSeconds);
        NetClient.ServerClock = () => start + NanoTime.FromTicks(Clock.Elapsed.Ticks * 100);
        InstanceRow row = Array.Find(GameData.Instances, r => r.IDText == instance.Split('#')[0])
            ?? throw new ArgumentException($"No instance {instance}", nameof(instance));
        Host = new GameHost(new GameHostOptions
        {
            Headless = window == null,
            Platform = WindowPlatform.Open,
            Window = window ?? new WindowSettings(),
            Clock = Clock,
            RethrowExceptions = true,
            FirstSceneName = string.IsNullOrEmpty(row.Scene) || matchScenes ? "Main" : row.Scene,
        });
        // The instance system puts up the reconnection screen when the connection drops.
        LoadingScreens.Register(Host.Resources);
        if (matchScenes)
            MatchScenes.Register(Host);
        Host.OnFrameStart += NetClient.SampleFrameTime;
        GameObject managers = Host.Scenes.PersistentScene.CreateObject("Managers");
        managers.AddComponent<UIRoot>();
        managers.AddComponent<InstanceSystem>();
        managers.AddComponent<MatchSystem>();
        Host.RunFrame();
        InstanceID = instance;
        if (join)
        {
            Deliver(Joining());
            Deliver(new InstanceJoined());
        }
        if (withGround)
            AddGround();
        if (withPlayerSystem)
            PlayerSystem = Scene.CreateObject("PlayerSystem").AddComponent<PlayerSystem>();
        Frame();
    }

    public ManualClock Clock { get; } = new();

    /// <summary>The instance this host's scene belongs to.</summary>
    public string InstanceID { get; }

    public GameHost Host { get; }

    public Scene Scene => Host.Scenes.ActiveScene;

    public PlayerSystem? PlayerSystem { get; }

    /// <summary>The scene's player registry, the fixture's own or the one a loaded match scene brought.</summary>
    public PlayerSystem Players => PlayerSystem ?? Client.Match.PlayerSystem.Instance
        ?? throw new InvalidOperationException("This host has no player system.");

    /// <summary>Everything sent, in order, with its channel.</summary>
    public List<(object Message, Channel.Type Channel)> Sent { get; } = [];

    /// <summary>Server time of the current frame, relative to the instance's frame base.</summary>
    public double Now => (NetClient.FrameTime - Base).AsSeconds;

    public JoiningInstance Joining(string? instance = null) =>
        new() { InstanceID = instance ?? InstanceID, FrameBaseTick = Base.Ticks };

    public IEnumerable<T> SentOf<T>() => Sent.Select(s => s.Message).OfType<T>();

    /// <summary>Hands a received message to its listeners, as the frame's drain does.</summary>
    public void Deliver(object message) => NetClient.Dispatch(message);

    public void Frame(double seconds = 0.02)
    {
        Clock.AdvanceSeconds(seconds);
        Host.RunFrame();
    }

    public void Frames(int count, double seconds = 0.02)
    {
        for (int i = 0; i < count; i++)
            Frame(seconds);
    }

    /// <summary>Runs frames of at most 20 ms until the server clock reaches <paramref name="seconds"/> after frame 0.</summary>
    public void RunUntil(double seconds)
    {
        long target = (Base + NanoTime.Seconds(seconds) - NetClient.FrameTime).Ticks / 100; // clock ticks to go
        while (target > 0)
        {
            long step = Math.Min(target, TimeSpan.TicksPerMillisecond * 20);
            Clock.Advance(TimeSpan.FromTicks(step));
            Host.RunFrame();
            target -= step;
        }
    }

    public SpawnCharacter SpawnMessage(int playerID, byte characterID, Vector3 position, string? name = null) => new()
    {
        PlayerID = playerID,
        Name = name ?? $"Player{playerID}",
        Position = new Protocol.Vector3(position.X, position.Y, position.Z),
        Orientation = new Protocol.Vector2(0, 0),
        Health = 100,
        CharacterID = characterID,
    };

    /// <summary>Spawns a character and runs a frame so that it starts.</summary>
    public Player Spawn(int playerID, byte characterID, Vector3 position)
    {
        Deliver(SpawnMessage(playerID, characterID, position));
        Frame();
        return Players.Players[playerID];
    }

    public LocalPlayer SpawnLocal(Vector3 position, byte characterID = 1) => (LocalPlayer)Spawn(ClientID, characterID, position);

    /// <summary>A dialog manager in the scene with the generic dialog under it.</summary>
    public DialogManager AddDialogs()
    {
        var dialogs = Scene.CreateObject("Dialogs").AddComponent(new DialogManager());
        Host.Instantiate(GenericDialog.Template, dialogs.Transform);
        Frame();
        return dialogs;
    }

    public void Dispose()
    {
        Host.Dispose();
        NetClient.Reset();
    }

    private void AddGround()
    {
        GameObject ground = Scene.CreateObject("Ground");
        ground.Layer = MatchLayers.Ground;
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
    }
}
