using Drevik.Client.Session;
using Drevik.Engine;
using Drevik.Net;
using Drevik.Protocol.Proto;

namespace Drevik.Client.UI;

/// <summary>
/// The lobby scene's own object. When the scene runs it tells the server the lobby is loaded; once the client
/// is a member of the lobby it takes the loading screen down and shows the main menu.
/// </summary>
public sealed class MainMenuScene : Component
{
    public const string SceneName = "MainMenu";

    /// <summary>The lobby scene: the menu screens and this object.</summary>
    public static void Build(Scene scene)
    {
        ScreenScene.Create(scene, [MainMenuView.Template, MatchmakingView.Template], [SettingsDialog.Template, KeyBindingsDialog.Template, LevelSelectionDialog.Template, LoadoutDialog.Template, AccountDialog.Template, NameDialog.Template, LeaderboardDialog.Template]);
        scene.CreateObject(SceneName).AddComponent<MainMenuScene>();
    }

    protected override void Start() => NetClient.ConfirmLoaded(InstanceSystem.CurrentSceneInstanceID);

    protected override void OnEnable() => InstanceSystem.OnInstanceJoined += OnInstanceJoined;

    protected override void OnDisable() => InstanceSystem.OnInstanceJoined -= OnInstanceJoined;

    private void OnInstanceJoined()
    {
        if (InstanceSystem.CurrentInstanceID != InstanceSystem.LobbyID)
            return;
        LoadingScreen.Remove();
        // Back from the queue the views are there already; the matchmaking view closes itself.
        if (ViewManager.Instance is { IsAnyViewActive: false })
            View.GetInstance<MainMenuView>().ShowAlone();
    }
}
