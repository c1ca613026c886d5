/*
 * Checks how Bootstrap holds a scene's root objects inactive while start-up runs, and when it
 * wakes them. The constructor registers the app template on a headless host with a manual clock,
 * and Frame moves that clock before each host frame. Two tests start with WaitingStartUp, whose
 * last step stays open until the test invokes m_finishStartUp; the third lets an EntryPoint in a
 * scene start the game.
 */
using Drevik.Client.Publisher;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Timing;
using Drevik.Testing;
using ManualClock = Drevik.Engine.Timing.ManualClock;

namespace Drevik.Client.Tests.Session;

public sealed class BootstrapTests : IDisposable
{
    private readonly ManualClock m_clock = new();
    private readonly GameHost m_host;
    private readonly TempFolder m_data = new();
    /// <summary>
    /// Null until the pipeline starts the "connect" step; invoking it completes that step.
    /// </summary>
    private Action? m_finishStartUp;

    public BootstrapTests()
    {
        // The session's state is static, so it is reset before and after each test to keep one
        // from seeing another's.
        Client.Session.NetClient.Reset();
        m_host = new GameHost(GameHostOptions.HeadlessManual(m_clock));
        m_host.Resources.RegisterTemplate(new Template(Bootstrap.TemplateName, app =>
        {
            app.AddComponent<UIRoot>();
            app.AddComponent(new Bootstrap(managersTemplate: null));
        }));
        m_host.RunFrame();
    }

    public void Dispose()
    {
        // The host goes before the folder, because a session may still be using its data there.
        m_host.Dispose();
        Client.Session.NetClient.Reset();
        m_data.Dispose();
    }

    [Fact]
    public void Init_HoldsTheActiveRootsUntilEveryStepHasCompleted()
    {
        GameObject held = Root("held");
        GameObject kept = Root("kept");
        kept.Tag = Bootstrap.NoBootstrapDisableTag;
        GameObject asleep = Root("asleep");
        asleep.SetActive(false);
        GameObject gone = Root("gone");

        Bootstrap bootstrap = Bootstrap.Init(WaitingStartUp);
        Frame();

        Assert.Equal((false, true, false, false), (held.ActiveSelf, kept.ActiveSelf, asleep.ActiveSelf, gone.ActiveSelf));
        // The root that was already asleep is not listed, which is why it stays inactive after
        // start-up: only roots that Bootstrap itself switched off are woken.
        Assert.Equal([held, gone], bootstrap.HeldRoots);
        Assert.True(bootstrap.GameObject.ActiveSelf);
        // Destroys a held root during the wait, so the later reactivation has to cope with an
        // object that is gone.
        gone.Destroy();
        Frames(3);
        Assert.False(held.ActiveSelf);

        m_finishStartUp!();
        Frame();

        Assert.True(Bootstrap.IsFullyInitialized);
        Assert.True(held.ActiveSelf);
        Assert.False(asleep.ActiveSelf);
        Assert.True(gone.IsDestroyed);
    }

    /// <summary>
    /// The level never finishes loading, so the old scene and its held root remain to be examined.
    /// Start-up still completes, but the root must stay inactive because its scene is about to be
    /// replaced.
    /// </summary>
    [Fact]
    public void LoadingAnotherScene_AbandonsTheReactivationOfTheHeldRoots()
    {
        Client.UI.LoadingScreens.Register(m_host.Resources);
        m_host.Scenes.Register("Level", StillLoading);
        GameObject held = Root("held");
        Bootstrap.Init(WaitingStartUp);

        LoadingScreen.LoadScene("Level", new Data.Rows.InstanceRow());
        m_finishStartUp!();
        Frames(2);

        Assert.True(Bootstrap.IsFullyInitialized);
        Assert.True(m_host.Scenes.IsLoading);
        Assert.False(held.IsDestroyed);
        Assert.False(held.ActiveSelf);
    }

    [Fact]
    public void EntryPoint_StartsTheGameOnce_WhenASceneIsOpenedDirectly()
    {
        Client.UI.LoadingScreens.Register(m_host.Resources);
        m_host.Resources.RegisterTemplate(new Template(Client.Session.NetClient.TemplateName,
            session => session.AddComponent(new Client.Session.NetClient(m_data.Path))));
        m_host.Resources.RegisterTemplate(EnvSelector.Template);
        m_host.Resources.Register(GameConfig.ResourcePath, new GameConfig { ProductID = "drevik" });
        m_host.Scenes.Register("Level", scene => scene.CreateObject("entry").AddComponent<EntryPoint>());

        m_host.Scenes.LoadScene("Level");
        Frame();
        Bootstrap first = Bootstrap.Instance!;
        // The second load creates another EntryPoint, which must find the running Bootstrap. The
        // same instance, a single root and still five completed steps show that nothing started
        // twice.
        m_host.Scenes.LoadScene("Level");
        Frame();

        Assert.Same(first, Bootstrap.Instance);
        Assert.Single(m_host.Scenes.PersistentScene.RootObjects, root => root.GetComponent<Bootstrap>() != null);
        Assert.Equal(5, first.Pipeline.CompletedSteps.Count());
        Assert.NotNull(EnvSelector.Current);
    }

    /// <summary>
    /// The first step completes by itself; the second keeps its callback, which holds the pipeline
    /// open.
    /// </summary>
    private void WaitingStartUp(InitializationPipeline pipeline)
    {
        pipeline.RegisterPlainStep("first", () => { });
        pipeline.RegisterSynchronousStep("connect", done => m_finishStartUp = done);
    }

    /// <summary>
    /// Reports half progress at each step without end. Since it yields every time, frames go on
    /// while the load stays pending.
    /// </summary>
    private static IEnumerable<float> StillLoading(Scene scene)
    {
        while (true)
            yield return 0.5f;
    }

    private GameObject Root(string name) => m_host.Scenes.ActiveScene.CreateObject(name);

    private void Frame()
    {
        m_clock.AdvanceSeconds(0.02);
        m_host.RunFrame();
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Frame();
    }
}
