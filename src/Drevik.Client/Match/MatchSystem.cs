using Drevik.Client.Session;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;

namespace Drevik.Client.Match;

/// <summary>
/// The client's mirror of the match the server runs: its phase, every player's team, the team and player
/// scores and the final result. One exists for the whole run, among the game managers.
/// </summary>
public sealed class MatchSystem : SingleInstance<MatchSystem>
{
    /// <summary>No team: observers and the practice ground.</summary>

    private readonly Dictionary<int, int> m_teamAssignments = [];
    private readonly Dictionary<int, TeamScore> m_teamScores = [];
    private readonly Dictionary<int, PlayerScore> m_playerScores = [];

    /// <summary>A player's team was recorded.</summary>
    public static event Action<TeamAssignment>? OnTeamAssignment;

    /// <summary>The match entered a phase (the message is stored by then).</summary>
    public static event Action<MatchState>? OnMatchState;

    /// <summary>The match ended with this result; no match is running any more.</summary>
    public static event Action<MatchResult>? OnMatchResult;

    /// <summary>The last phase message, or none in the lobby, the practice ground and between matches.</summary>
    public MatchState? MatchState { get; private set; }

    public MatchResult? MatchResult { get; private set; }

    public IReadOnlyDictionary<int, int> TeamAssignments => m_teamAssignments;

    public IReadOnlyDictionary<int, TeamScore> TeamScores => m_teamScores;

    public IReadOnlyDictionary<int, PlayerScore> PlayerScores => m_playerScores;

    /// <summary>A match phase is known: from the first phase message to the result.</summary>
    public static bool IsPlayingMatch => Instance?.MatchState != null;

    /// <summary>The player's team, 0 when it has none.</summary>
    public static int GetPlayerTeam(int id) =>
        Instance != null && Instance.m_teamAssignments.TryGetValue(id, out int team) ? team : Teams.Neutral;

    /// <summary>Developer control: ends the running match, or starts one with fresh teams.</summary>
    public static void DebugStartOrEndMatch()
    {
        if (IsPlayingMatch)
        {
            NetClient.Send(new DebugEndMatch(), Channel.Type.Reliable);
            return;
        }
        int length = InstanceSystem.CurrentSceneInstanceData?.Rules?.Length ?? 0;
        NetClient.Send(new StartMatch { ReshuffleTeams = true, Duration = length, StartCountdown = 3 }, Channel.Type.Reliable);
    }

    protected override void OnCreated()
    {
        NetClient.Listen<JoiningInstance>(OnJoiningInstance);
        NetClient.Listen<MatchState>(OnMatchStateMessage);
        NetClient.Listen<TeamAssignment>(OnTeamAssignmentMessage);
        NetClient.Listen<TeamScore>(score => m_teamScores[score.TeamID] = score);
        NetClient.Listen<PlayerScore>(score => m_playerScores[score.PlayerID] = score);
        NetClient.Listen<MatchResult>(OnMatchResultMessage);
    }

    protected override void OnDestroyed() => NetClient.RemoveListeners(this);

    /// <summary>Another instance: its match, if any, starts from nothing. Player scores are kept.</summary>
    private void OnJoiningInstance(JoiningInstance message)
    {
        MatchState = null;
        m_teamAssignments.Clear();
        m_teamScores.Clear();
        MatchResult = null;
    }

    private void OnMatchStateMessage(MatchState message)
    {
        MatchState = message;
        OnMatchState?.Invoke(message);
    }

    private void OnTeamAssignmentMessage(TeamAssignment message)
    {
        m_teamAssignments[message.PlayerID] = message.TeamID;
        OnTeamAssignment?.Invoke(message);
    }

    private void OnMatchResultMessage(MatchResult message)
    {
        MatchResult = message;
        m_teamScores.Clear();
        MatchState = null;
        OnMatchResult?.Invoke(message);
    }
}
