/*
 * Follows a loading screen from Init, Show or LoadScene through the load of a scene to Remove. The
 * screen lives in the persistent scene and so outlasts the change of the active one, while the
 * static Instance, IsShowing and Data describe the current screen. The constructor registers the
 * texts, screen templates, sprites and the Arena scene, all of which must be there before a load
 * starts. A finished load doesn't take the screen away; Remove does, after the disappear
 * animation.
 */
using Drevik.Client.UI;
using Drevik.Data.Rows;
using Drevik.Engine;

namespace Drevik.Client.Tests.UI;

public sealed class LoadingScreenTests : IDisposable
{
    private const string Arena = "Kilnyard";

    private readonly ClientHost m_game = new();
    /// <summary>
    /// Uses the arena screen, which fades in before it loads; its name, rule name, icon and image
    /// feed the details checked further down.
    /// </summary>
    private readonly InstanceRow m_kilnyard = new()
    {
        IDText = "Kilnyard.TDM",
        Name = "INSTANCE_KILNYARD",
        Image = "Sprites/UI/Levels/Kilnyard",
        Scene = Arena,
        LoadingScreen = LoadingScreens.ArenaLoadingScreen,
        Rules = new MatchRuleRow { Name = "RULES_TDM", Instructions = "RULES_TDM_INSTRUCTIONS", Icon = "Sprites/UI/Icons/TeamDeathmatch" },
    };

    public LoadingScreenTests()
    {
        TestTexts.Install();
        LoadingScreens.Register(m_game.Host.Resources);
        m_game.AppObject.AddComponent(new LoadableAssets(LoadableAssetsConfig.Build(null)));
        // Three steps of building, so the load spans frames.
        m_game.Host.Scenes.Register(Arena, scene => BuildInSteps(scene));
    }

    public void Dispose() => m_game.Dispose();

    [Fact]
    public void Init_ShowsTheDefaultScreenInThePersistentScene()
    {
        LoadingScreen.Init();

        Assert.True(LoadingScreen.IsShowing);
        Assert.Same(m_game.Host.Scenes.PersistentScene, LoadingScreen.Instance!.Scene);
        // The start screen has nothing to fade in over, so it is there from the first frame.
        Assert.Null(LoadingScreen.Instance.AppearClip);
    }

    [Fact]
    public void Init_WhileAScreenShows_KeepsItAndDropsItsAppearClip()
    {
        LoadingScreen reconnecting = LoadingScreen.Show(LoadingScreen.ReconnectionLoadingScreen);
        Assert.NotNull(reconnecting.AppearClip);

        LoadingScreen.Init();
        m_game.Frame();

        Assert.Same(reconnecting, LoadingScreen.Instance);
        // Init turns a screen that already shows into the start screen: it stays the same object
        // but must lose its fade-in.
        Assert.Null(reconnecting.AppearClip);
        Assert.Single(m_game.Host.Scenes.PersistentScene.FindComponents<LoadingScreen>());
    }

    [Fact]
    public void LoadScene_ShowsTheLevelAndItsDetails_ThenRemoveLetsTheScreenGo()
    {
        LoadingScreen.LoadScene(Arena, m_kilnyard);
        // Long enough for the fade-in of the arena screen and the steps of building after it.
        m_game.Seconds(0.6);

        Assert.Equal(Arena, m_game.Scene.Name);
        Assert.True(LoadingScreen.IsShowing, "the screen stays until it is removed");
        Assert.Same(m_kilnyard, LoadingScreen.Data);
        var details = LoadingScreen.Instance!.GameObject.GetComponent<LevelLoadingScreenDetails>()!;
        Assert.Equal(("Team Deathmatch", "Kilnyard"), (details.GameMode.Text.DisplayedText, details.LevelName.Text.DisplayedText));
        Assert.NotNull(details.GameModeIcon.Sprite);
        Assert.NotNull(details.Background.Sprite);

        LoadingScreen.Remove();
        // The data is cleared at once, while the screen itself needs its disappear animation
        // before Instance becomes null.
        Assert.Null(LoadingScreen.Data);
        m_game.Seconds(0.5);
        Assert.False(LoadingScreen.IsShowing);
        Assert.Null(LoadingScreen.Instance);
    }

    /// <summary>The load goes on the screen that shows; a second screen would remove itself and strand it.</summary>
    [Fact]
    public void LoadScene_WhileTheStartScreenShows_LoadsBehindThatScreen()
    {
        LoadingScreen.Init();
        LoadingScreen start = LoadingScreen.Instance!;

        LoadingScreen.LoadScene(Arena, m_kilnyard);
        m_game.Seconds(0.3);

        Assert.Same(start, LoadingScreen.Instance);
        Assert.Equal(Arena, m_game.Scene.Name);
        // Inactive objects are included so that a second screen that was created and then hidden
        // would be noticed as well.
        Assert.Single(m_game.Host.Scenes.PersistentScene.FindComponents<LoadingScreen>(includeInactive: true));
    }

    [Fact]
    public void LoadScene_WhileTheScreenIsGoingAway_CallsItBack()
    {
        LoadingScreen.Init();
        LoadingScreen screen = LoadingScreen.Instance!;
        LoadingScreen.Remove();
        // One frame lets the screen start to go away, so LoadScene meets it halfway out.
        m_game.Frame();

        LoadingScreen.LoadScene(Arena, m_kilnyard);
        m_game.Seconds(0.6);

        Assert.Same(screen, LoadingScreen.Instance);
        Assert.False(screen.IsDestroyed);
        // Full alpha shows that the started fade-out was undone, not just stopped.
        Assert.Equal(1f, screen.GameObject.GetComponent<UICanvas>()!.Canvas.Alpha);
        Assert.Equal(Arena, m_game.Scene.Name);
    }

    [Theory]
    [InlineData(LoadingScreen.DefaultLoadingScreen, true)]        // no appear clip
    [InlineData(LoadingScreens.ArenaLoadingScreen, false)]        // fades in first
    public void StartLoad_BeginsLoadingAtOnceOnlyWithoutAnAppearClip(string template, bool loadingAtOnce)
    {
        LoadingScreen screen = LoadingScreen.Show(template);

        screen.StartLoad(Arena);

        // No frame runs after StartLoad, so this sees whether the load began within the call or
        // waits for the fade-in to end.
        Assert.Equal(loadingAtOnce, m_game.Host.Scenes.IsLoading);
    }

    [Fact]
    public void ScreenThatHoldsActivation_KeepsTheLoadedSceneInactiveUntilAllowed()
    {
        // Without an appear clip the load starts at once, so the ban on activation is all that can
        // hold the scene back.
        m_game.Host.Resources.RegisterTemplate(new Template("Prefabs/LoadingScreens/Held", screen =>
            screen.AddComponent(new LoadingScreen(allowActivation: false, appearClip: null, disappearClip: "Out"))));
        LoadingScreen held = LoadingScreen.Show("Prefabs/LoadingScreens/Held");

        held.StartLoad(Arena);
        m_game.Seconds(1);
        Assert.NotEqual(Arena, m_game.Scene.Name);
        // After a whole second the scene is fully built yet not active, which tells a held load
        // from a slow one.
        Assert.True(held.LoadingOperation!.IsBuilt);

        held.AllowActivation();
        // Permission alone doesn't switch scenes; the change happens in the frames that follow.
        m_game.Frames(2);
        Assert.Equal(Arena, m_game.Scene.Name);
    }

    [Fact]
    public void ProgressBar_FollowsTheLoad()
    {
        LoadingScreen screen = LoadingScreen.Show(LoadingScreen.DefaultLoadingScreen);
        var progress = screen.GameObject.GetComponent<LoadingProgress>()!;
        m_game.Frame();
        // Before a load there is no progress to show, so the bar is hidden.
        Assert.False(progress.Bar.ActiveSelf);

        screen.StartLoad(Arena);
        m_game.Frames(2);

        Assert.True(progress.Bar.ActiveSelf);
        // BuildInSteps reports 0.25, 0.5 and 0.75, so two frames in the load is under way; the
        // range rules out an empty bar and a full one.
        Assert.InRange(progress.Fill.FillAmount, 0.3f, 0.7f);
    }

    [Fact]
    public void Remove_WithNoScreenShowing_OnlyClearsData()
    {
        LoadingScreen.Remove();
        m_game.Frame();

        Assert.False(LoadingScreen.IsShowing);
        Assert.Null(LoadingScreen.Data);
    }

    [Fact]
    public void LevelWithoutALoadingScreenOfItsOwn_LoadsBehindTheDefaultOne()
    {
        // No template is registered under this path, so the screen has to be replaced instead of
        // the load failing.
        var lobby = new InstanceRow { IDText = "default", Scene = Arena, LoadingScreen = "Prefabs/LoadingScreens/Missing" };

        LoadingScreen.LoadScene(Arena, lobby);
        m_game.Seconds(0.3);

        // The splash sequence is the mark by which the default screen is recognised here.
        Assert.NotNull(LoadingScreen.Instance!.GameObject.GetComponent<SplashSequence>());
        Assert.Equal(Arena, m_game.Scene.Name);
    }

    /// <summary>
    /// An iterator: each part runs when the loader asks for the next value, and the yielded number
    /// is the progress so far, from 0 to 1.
    /// </summary>
    private static IEnumerable<float> BuildInSteps(Scene scene)
    {
        scene.CreateObject("floor");
        yield return 0.25f;
        scene.CreateObject("walls");
        yield return 0.5f;
        scene.CreateObject("spawns");
        yield return 0.75f;
    }
}
