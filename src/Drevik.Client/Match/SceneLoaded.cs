using System.Collections;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Net;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;

namespace Drevik.Client.Match;

/// <summary>
/// The marker of a match scene: when the scene runs it tells the server the instance is loaded, and once the
/// client is a member it keeps the loading screen up until the match is about to begin, so that a player who
/// came through matchmaking sees the arena only for the last seconds of the start countdown.
/// </summary>
/// <remarks>
/// The wait also ends when the match ends before it began for this client, when the connection is lost and
/// when the scene goes away: a client is never left waiting under a loading screen, and the match found for
/// this scene never carries over to the next one.
/// </remarks>
public sealed class SceneLoaded : Component
{
    /// <summary>How much of the start countdown the player sees of the arena.</summary>
    public static readonly NanoTime RevealBeforeStart = NanoTime.Seconds(3);

    private bool m_subscribed;
    private bool m_waiting;
    private bool m_disconnected;

    /// <summary>Waiting for the match to begin under the loading screen.</summary>
    public bool IsWaiting => m_waiting;

    protected override void Start()
    {
        InstanceSystem.OnInstanceJoined += OnInstanceJoined;
        m_subscribed = true;
        NetClient.Send(new InstanceLoaded { InstanceID = InstanceSystem.CurrentSceneInstanceID }, Channel.Type.Reliable);
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (m_waiting)
            EndWait(removeLoadingScreen: false); // the next scene's load owns the loading screen
    }

    private void OnInstanceJoined()
    {
        Unsubscribe();
        StartCoroutine(CoWaitForMatch());
    }

    private IEnumerator CoWaitForMatch()
    {
        if (InstanceSystem.MatchInfo == null)
        {
            LoadingScreen.Remove();
            yield break;
        }
        PlayerSystem.Instance?.StoreMatchInfo();
        m_waiting = true;
        NetClient.OnDisconnected += OnDisconnected;
        while (!HasEnded && Phase() is null or MatchPhase.WaitingForPlayers)
            yield return null;
        while (!HasEnded && (Phase() is null || (Phase() == MatchPhase.StartCountdown && MoreThanRevealLeft())))
            yield return null;
        EndWait(removeLoadingScreen: true);
    }

    /// <summary>A result came, or the connection went: there is no start left to wait for.</summary>
    private bool HasEnded => m_disconnected || MatchSystem.Instance?.MatchResult != null;

    private static MatchPhase? Phase() => MatchSystem.Instance?.MatchState?.Phase;

    private static bool MoreThanRevealLeft() =>
        MatchSystem.Instance?.MatchState?.EndTimestamp is { } end
        && NanoTime.FromTicks(end) - NetClient.FrameTime > RevealBeforeStart;

    private void EndWait(bool removeLoadingScreen)
    {
        m_waiting = false;
        NetClient.OnDisconnected -= OnDisconnected;
        if (removeLoadingScreen)
            LoadingScreen.Remove();
        InstanceSystem.MatchInfo = null;
    }

    private void OnDisconnected(EndSession.ReasonCode reason) => m_disconnected = true;

    private void Unsubscribe()
    {
        if (!m_subscribed)
            return;
        m_subscribed = false;
        InstanceSystem.OnInstanceJoined -= OnInstanceJoined;
    }
}
