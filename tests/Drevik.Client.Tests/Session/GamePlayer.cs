using Drevik.Client.DevTools;
using Drevik.Client.Match;
using Drevik.Client.Session;
using Drevik.Client.Tests.Match;
using Drevik.Client.UI;
using Drevik.Engine.Input;
using Drevik.Protocol.Match;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Session;

/// <summary>
/// One whole headless game played as a player would: buttons pressed by name, the character run with the keys
/// and the mouse; and what the game showed of the others. Its members take and give only plain values, so a
/// test can drive a copy of it in an <see cref="IsolatedLoadContext"/> the same way.
/// </summary>
public sealed class GamePlayer : IDisposable
{
    private readonly GameRun m_game;
    private readonly List<string> m_phases = [];
    private readonly Dictionary<byte, Vector3> m_firstShown = [];
    private readonly HashSet<byte> m_movedOnScreen = [];
    private ReportedPaths? m_paths;
    private bool m_running;

    public GamePlayer(string dataFolder, string environment)
    {
        m_game = new GameRun(dataFolder, environment);
        MatchSystem.OnMatchState += OnMatchState;
        MatchSystem.OnMatchResult += OnMatchResult;
    }

    public int UserID => NetClient.ClientID;

    public bool InMainMenu => ViewManager.Instance?.ActiveView is MainMenuView && !LoadingScreen.IsShowing && InstanceSystem.CurrentInstanceID == InstanceSystem.LobbyID;

    public bool InQueue => ViewManager.Instance?.ActiveView is MatchmakingView && InstanceSystem.CurrentInstanceID == InstanceSystem.MatchMakerID;

    /// <summary>The instance of the scene the game shows.</summary>
    public string SceneInstance => InstanceSystem.CurrentSceneInstanceID;

    /// <summary>The own character runs in the arena and the match is on.</summary>
    public bool IsPlaying => PlayerSystem.Instance?.LocalPlayer != null && !LoadingScreen.IsShowing
        && MatchSystem.Instance?.MatchState?.Phase is MatchPhase.Match or MatchPhase.Overtime;

    public bool ShowsResults => DialogManager.Instance?.HasDialog<MatchResultsDialog>() == true;

    /// <summary>Every phase the match went through, then "Result".</summary>
    public string[] Phases => [.. m_phases];

    /// <summary>The other characters in the match, as user ids.</summary>
    public int[] Others => [.. OtherCharacters().Select(p => p.ID)];

    /// <summary>How many times another character was compared with its reported path, and the farthest it was shown off it.</summary>
    public (int Checks, float Worst) PathChecks { get; private set; }

    /// <summary>Where someone was shown farthest off their path, and their newest samples then.</summary>
    public string WorstCase { get; private set; } = "";

    /// <summary>The other characters (user ids) shown more than a step away from where they were first shown.</summary>
    public int[] SeenMoving => [.. OtherCharacters().Where(p => m_movedOnScreen.Contains(p.CharacterID)).Select(p => p.ID)];

    /// <summary>How far the own character has come from where it spawned.</summary>
    public float OwnDistanceRun { get; private set; }

    /// <summary>Presses the button of that widget name once it shows ("play", "lobby").</summary>
    public void Press(string button) => m_game.App.AppObject!.AddComponent(new InputScript("click " + button));

    /// <summary>Takes the mouse and runs forward, jumping, turning slowly.</summary>
    public void StartRunning()
    {
        m_running = true;
        m_game.App.Host.Input.Simulated.PressMouse(MouseButton.Left);
        m_game.App.Host.Input.Simulated.PressKey(Key.W);
        m_game.App.Host.Input.Simulated.PressKey(Key.Space);
    }

    public void StopRunning()
    {
        m_running = false;
        m_game.App.Host.Input.Simulated.ReleaseKey(Key.W);
        m_game.App.Host.Input.Simulated.ReleaseKey(Key.Space);
    }

    public void Frame()
    {
        m_game.Frame();
        m_game.App.Host.Input.Simulated.ReleaseMouse(MouseButton.Left);
        if (m_running)
            m_game.App.Host.Input.Simulated.MoveMouse(m_game.App.Host.Input.MousePosition + new Vector2(4, 0));
        if (PlayerSystem.Instance is not { } players)
            return;
        m_paths ??= new ReportedPaths();
        if (players.LocalPlayer is { } local)
        {
            m_firstShown.TryAdd(local.CharacterID, local.Transform.Position);
            OwnDistanceRun = Math.Max(OwnDistanceRun, Vector3.Distance(m_firstShown[local.CharacterID], local.Transform.Position));
        }
        foreach (Player other in OtherCharacters())
        {
            Vector3 shown = other.Transform.Position;
            m_firstShown.TryAdd(other.CharacterID, shown);
            if (Vector3.Distance(m_firstShown[other.CharacterID], shown) > 1f)
                m_movedOnScreen.Add(other.CharacterID);
            if (m_paths.DistanceTo(other.CharacterID, shown) is not { } off)
                continue;
            if (off > PathChecks.Worst)
                WorstCase = $"player {other.ID} shown at {shown} at {NetClient.FrameTime.Ticks / 1000 - InstanceSystem.BaseFrameTick.Ticks / 1000}, samples {m_paths.Tail(other.CharacterID, 6)}";
            PathChecks = (PathChecks.Checks + 1, Math.Max(PathChecks.Worst, off));
        }
    }

    /// <summary>Where the game is, for a failure message, with its log.</summary>
    public string Describe() =>
        $"instance {InstanceSystem.CurrentInstanceID}, scene {m_game.App.Host.Scenes.ActiveScene.Name}, view {ViewManager.Instance?.ActiveView?.GetType().Name}, " +
        $"loading screen {LoadingScreen.IsShowing}, own character {PlayerSystem.Instance?.LocalPlayer != null}, phases {string.Join(" ", m_phases)}; log:" +
        System.Environment.NewLine + m_game.Log;

    public void Dispose()
    {
        MatchSystem.OnMatchState -= OnMatchState;
        MatchSystem.OnMatchResult -= OnMatchResult;
        m_paths?.Dispose();
        m_game.Dispose();
    }

    private static IEnumerable<Player> OtherCharacters() =>
        PlayerSystem.Instance?.Players.Values.OfType<RemotePlayer>() ?? [];

    private void OnMatchState(MatchState state)
    {
        if (m_phases.Count == 0 || m_phases[^1] != state.Phase.ToString())
            m_phases.Add(state.Phase.ToString());
    }

    private void OnMatchResult(MatchResult result) => m_phases.Add("Result");
}
