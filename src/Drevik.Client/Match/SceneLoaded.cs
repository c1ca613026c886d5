using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Net;
using Drevik.Protocol.Proto;

namespace Drevik.Client.Match;

/// <summary>
/// The marker of a match scene: when the scene runs it tells the server the instance is loaded, and once the
/// client is a member the arena is ready: the loading screen goes at once, so a matchmade player sees the whole
/// start countdown, and the players the match was found with are known by name.
/// </summary>
public sealed class SceneLoaded : Component
{
    private bool m_subscribed;

    protected override void Start()
    {
        InstanceSystem.OnInstanceJoined += OnInstanceJoined;
        m_subscribed = true;
        NetClient.ConfirmLoaded(InstanceSystem.CurrentSceneInstanceID);
    }

    protected override void OnDestroy() => Unsubscribe();

    private void OnInstanceJoined()
    {
        Unsubscribe();
        if (InstanceSystem.MatchInfo != null)
        {
            PlayerSystem.Instance?.StoreMatchInfo();
            // The match found for this scene never carries over to the next one.
            InstanceSystem.MatchInfo = null;
        }
        LoadingScreen.Remove();
    }

    private void Unsubscribe()
    {
        if (!m_subscribed)
            return;
        m_subscribed = false;
        InstanceSystem.OnInstanceJoined -= OnInstanceJoined;
    }
}
