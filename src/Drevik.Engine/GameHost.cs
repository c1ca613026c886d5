using System.Collections;
using Drevik.Engine.Coroutines;
using Drevik.Engine.Input;
using Drevik.Engine.Physics;
using Drevik.Engine.Platform;
using Drevik.Engine.Rendering;
using Drevik.Engine.Resources;
using Drevik.Engine.Timing;

namespace Drevik.Engine;

/// <summary>
/// One running game: its clock, scenes, objects, physics, routines, input and (unless headless) its window.
/// Drive it with <see cref="Run"/> or one <see cref="RunFrame"/> at a time. A host is used from one thread.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    [ThreadStatic]
    private static GameHost? t_current;

    private readonly IGameClock m_clock;
    private readonly IPlatform m_platform;
    private bool m_started;
    private bool m_disposed;

    public GameHost(GameHostOptions? options = null)
    {
        Options = options ?? new GameHostOptions();
        m_clock = Options.Clock ?? new RealClock();
        Time = new GameTime(Options.FixedStepRate);
        Input = new InputState();
        Screen = new Screen(Options.Window.Width, Options.Window.Height);
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneManager(this, Options.FirstSceneName);
        Physics = new PhysicsWorld(this);
        Resources = new ResourceRegistry(Options.ContentRoot);
        Rendering = new RenderWorld();
        m_platform = Options.Headless ? new HeadlessPlatform() : OpenPlatform();
        t_current = this;
    }

    /// <summary>The host that last ran a frame (or was created) on this thread.</summary>
    public static GameHost Current => t_current ?? throw new InvalidOperationException("No game host runs on this thread.");

    public GameHostOptions Options { get; }

    public bool IsHeadless => Options.Headless;

    public GameTime Time { get; }

    public InputState Input { get; }

    public Screen Screen { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    public ResourceRegistry Resources { get; }

    public CoroutineScheduler Coroutines { get; }

    /// <summary>What is drawn: cameras, lights, renderers and overlay drawers. Present headless too.</summary>
    public RenderWorld Rendering { get; }

    /// <summary>Where the host runs: the front end's window, or nothing when headless.</summary>
    public IPlatform Platform => m_platform;

    /// <summary>When true, game time and updates stop while the window has no focus.</summary>
    public bool PauseWhenUnfocused { get; set; }

    public bool IsFocused => m_platform.IsFocused;

    public bool IsQuitRequested { get; private set; }

    /// <summary>Raised at the start of every frame before any update (message queues drain here).</summary>
    public event Action? OnFrameStart;

    /// <summary>Raised after every fixed step's physics.</summary>
    public event Action? OnFixedStepEnd;

    public string ClipboardText
    {
        get => m_platform.ClipboardText;
        set => m_platform.ClipboardText = value;
    }

    internal Lifecycle Lifecycle { get; }

    public GameObject Instantiate(Template template, Transform? parent = null) =>
        (parent?.GameObject.Scene ?? Scenes.ActiveScene).Instantiate(template, parent);

    /// <summary>Starts a routine owned by no object: it ends by itself or with the host.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(routine);

    public void Quit() => IsQuitRequested = true;

    public void Dispose()
    {
        if (m_disposed)
            return;
        m_disposed = true;
        GameHost? previous = t_current;
        t_current = this;
        try
        {
            Coroutines.StopAll();
            Scenes.UnloadAll();
            Physics.Dispose();
        }
        finally
        {
            m_platform.Dispose();
            t_current = previous == this ? null : previous;
        }
    }

    private IPlatform OpenPlatform()
    {
        if (Options.Platform is not { } open)
            throw new InvalidOperationException("A host with a window needs GameHostOptions.Platform (the front end's window).");
        return open(this);
    }

    /// <summary>Logs a callback's exception and swallows it, unless the host was asked to rethrow.</summary>
    internal bool ShouldContain(Exception exception)
    {
        if (Options.RethrowExceptions)
            return false;
        Log.Exception(exception);
        return true;
    }
}
