using Drevik.Client.Session;
using Drevik.Engine;
using Drevik.Engine.UI;
using Drevik.Net;
using Drevik.Protocol.Match;

namespace Drevik.Client.UI;

/// <summary>The button that takes the player from where they are back to the lobby: out of a queue or a match.</summary>
public sealed class LobbyButton(Button button) : Component
{
    public Button Button { get; } = button;

    /// <summary>Asks to leave the current instance: the matchmaking queue, the spectator queue or a match.</summary>
    public static void Leave()
    {
        switch (InstanceSystem.CurrentInstanceID)
        {
            case InstanceSystem.MatchMakerID:
                NetClient.Send(new CancelMatchmaking(), Channel.Type.Reliable);
                break;
            case InstanceSystem.SpectateQueueID:
                NetClient.Send(new CancelSpectate(), Channel.Type.Reliable);
                break;
            default:
                NetClient.Send(new LeaveMatch(), Channel.Type.Reliable);
                break;
        }
    }

    protected override void OnEnable() => Button.OnClick += Leave;

    protected override void OnDisable() => Button.OnClick -= Leave;
}
