using System.Collections;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Coroutines;

namespace Drevik.Client.UI;

/// <summary>
/// The screen that covers the start of the game and every scene change. At most one exists; it lives in the
/// persistent scene, so it stays up across the change it covers, and goes only through <see cref="Remove"/>.
/// </summary>
public sealed class LoadingScreen : SingleInstance<LoadingScreen>
{
    public const string DefaultLoadingScreen = "Prefabs/LoadingScreens/DefaultLoadingScreen";
    public const string ReconnectionLoadingScreen = "Prefabs/LoadingScreens/ReconnectionLoadingScreen";

    private readonly string m_disappearClip;
    private string? m_appearClip;
    private bool m_allowActivation;
    private SceneLoadOperation? m_loadingOperation;
    private Coroutine? m_sequence;
    private bool m_disappearing;

    /// <param name="allowActivation">Whether a loaded scene may become active at once, or waits for <see cref="AllowActivation"/>.</param>
    /// <param name="appearClip">The animator clip played when the screen comes up, or none.</param>
    /// <param name="disappearClip">The animator clip played when the screen goes away.</param>
    public LoadingScreen(bool allowActivation, string? appearClip, string disappearClip)
    {
        m_allowActivation = allowActivation;
        m_appearClip = appearClip;
        m_disappearClip = disappearClip;
    }

    /// <summary>The instance whose level is being loaded; read by the level details panel.</summary>
    public static InstanceRow? Data { get; private set; }

    /// <summary>True while a loading screen exists and is not on its way out.</summary>
    public static bool IsShowing => Instance is { IsGoingAway: false };

    /// <summary>The scene load in progress, or none.</summary>
    public SceneLoadOperation? LoadingOperation => m_loadingOperation;

    public string? AppearClip => m_appearClip;

    private UIAnimator? Animator => GetComponent<UIAnimator>();

    /// <summary>Start-up: shows the default loading screen, or keeps the one showing without animating it again.</summary>
    public static void Init()
    {
        if (IsShowing)
            Instance!.m_appearClip = null;
        else
            Show(DefaultLoadingScreen);
    }

    /// <summary>
    /// Loads a level scene behind its instance's loading screen. When a loading screen is showing already that
    /// one covers the load, so the load never waits on a screen that is about to go.
    /// </summary>
    public static void LoadScene(string scene, InstanceRow data)
    {
        Data = data;
        LoadingScreen screen = IsShowing ? Instance! : Show(TemplateOf(data));
        // The scene held inactive during start-up is on its way out.
        Session.Bootstrap.AbandonReactivation();
        screen.StartLoad(scene);
    }

    /// <summary>Clears <see cref="Data"/> and lets the showing screen go.</summary>
    public static void Remove()
    {
        Data = null;
        if (IsShowing)
            Instance!.Disappear();
    }

    /// <summary>Creates a loading screen from a template; the one showing already when there is one.</summary>
    public static LoadingScreen Show(string template)
    {
        if (IsShowing)
            return Instance!;
        GameHost host = GameHost.Current;
        GameObject screen = host.Scenes.PersistentScene.Instantiate(host.Resources.GetTemplate(template));
        return screen.GetRequiredComponent<LoadingScreen>();
    }

    /// <summary>The template an instance names for its level, or the default one when it names none we have.</summary>
    public static string TemplateOf(InstanceRow data)
    {
        if (string.IsNullOrEmpty(data.LoadingScreen))
            return DefaultLoadingScreen;
        if (GameHost.Current.Resources.TryGetTemplate(data.LoadingScreen, out _))
            return data.LoadingScreen;
        Log.Warning($"No loading screen \"{data.LoadingScreen}\" for instance {data.IDText}; using the default one.");
        return DefaultLoadingScreen;
    }

    public void StartLoad(string scene)
    {
        if (m_disappearing)
        {
            // Called back while going away: show whole again and stay.
            m_disappearing = false;
            Animator?.Sample(m_disappearClip, 0);
        }
        m_sequence?.Stop();
        m_sequence = StartCoroutine(CoLoad(scene));
    }

    /// <summary>Lets the loaded scene become active (a screen whose template holds it back).</summary>
    public void AllowActivation() => m_allowActivation = true;

    private void Disappear()
    {
        if (m_disappearing)
            return;
        m_disappearing = true;
        // A load still waiting for permission would otherwise never finish.
        if (m_loadingOperation is { IsDone: false } pending)
            pending.AllowActivation = true;
        m_sequence?.Stop();
        m_sequence = StartCoroutine(CoDisappear());
    }

    private IEnumerator CoLoad(string scene)
    {
        UIAnimator? animator = Animator;
        if (animator != null && m_appearClip != null)
        {
            animator.Play(m_appearClip);
            while (animator.IsPlaying)
                yield return null;
        }
        if (m_loadingOperation is { IsDone: false } previous)
            previous.AllowActivation = true;
        while (Host.Scenes.IsLoading)
            yield return null;
        SceneLoadOperation operation = Host.Scenes.LoadSceneAsync(scene);
        operation.AllowActivation = m_allowActivation;
        m_loadingOperation = operation;
        while (!m_allowActivation)
            yield return null;
        operation.AllowActivation = true;
    }

    private IEnumerator CoDisappear()
    {
        yield return null;
        if (Animator is { } animator)
        {
            animator.Play(m_disappearClip);
            yield return new WaitForSecondsRealtime(animator.ClipLength(m_disappearClip));
        }
        m_loadingOperation = null;
        GameObject.Destroy();
    }
}
