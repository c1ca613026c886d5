using System.Collections;
using Drevik.Client.Publisher;
using Drevik.Engine;
using Drevik.Engine.Coroutines;

namespace Drevik.Client.Session;

/// <summary>
/// The app's first object, living for the whole run, with every other persistent object under it. It holds the
/// loaded scenes' root objects inactive while the start-up steps run, so the first thing the player sees
/// already has a session and data, and activates them again once every step has completed.
/// </summary>
public sealed class Bootstrap : SingleInstance<Bootstrap>
{
    public const string TemplateName = "Bootstrap";

    /// <summary>Root objects with this tag stay active during start-up.</summary>
    public const string NoBootstrapDisableTag = "NoBootstrapDisable";

    private readonly string? m_managersTemplate;
    private readonly List<GameObject> m_held = [];
    private Coroutine? m_holding;

    /// <param name="managersTemplate">The template of the game managers object, or none.</param>
    public Bootstrap(string? managersTemplate)
    {
        m_managersTemplate = managersTemplate;
    }

    /// <summary>The start-up steps and how far they are.</summary>
    public InitializationPipeline Pipeline { get; } = new();

    /// <summary>Every start-up step has completed.</summary>
    public static bool IsFullyInitialized => Instance?.Pipeline.IsFullyInitialized ?? false;

    /// <summary>The roots held inactive until start-up completes.</summary>
    public IReadOnlyList<GameObject> HeldRoots => m_held;

    /// <summary>Before the first scene runs: the bootstrap object, the holding of the scene roots, the start-up steps.</summary>
    /// <param name="registerSteps">The steps to run; the game's own when none are given.</param>
    public static Bootstrap Init(Action<InitializationPipeline>? registerSteps = null)
    {
        Bootstrap bootstrap = Instantiate();
        (registerSteps ?? GameInitializationConfig.RegisterManualInitializers)(bootstrap.Pipeline);
        bootstrap.m_holding = bootstrap.StartCoroutine(bootstrap.CoDisableRootsUntilInitializationComplete());
        bootstrap.Pipeline.Run();
        return bootstrap;
    }

    /// <summary>Creates the bootstrap object from its template, in the scene that outlives scene changes.</summary>
    public static Bootstrap Instantiate()
    {
        GameHost host = GameHost.Current;
        GameObject created = host.Scenes.PersistentScene.Instantiate(host.Resources.GetTemplate(TemplateName));
        return created.GetRequiredComponent<Bootstrap>();
    }

    /// <summary>Start-up step: the game managers, as a child of the bootstrap object; each system starts when created.</summary>
    public static void CreateManagers()
    {
        if (Instance is not { m_managersTemplate: { } template } bootstrap)
            return;
        bootstrap.Host.Instantiate(bootstrap.Host.Resources.GetTemplate(template), bootstrap.Transform);
    }

    /// <summary>Another scene is being loaded: the held roots belong to a scene on its way out, and stay inactive.</summary>
    public static void AbandonReactivation()
    {
        if (Instance is not { } bootstrap)
            return;
        bootstrap.m_holding?.Stop();
        bootstrap.m_holding = null;
        bootstrap.m_held.Clear();
    }

    private IEnumerator CoDisableRootsUntilInitializationComplete()
    {
        foreach (Scene scene in Host.Scenes.LoadedScenes)
        {
            foreach (GameObject root in scene.RootObjects.ToList())
            {
                if (root.ActiveSelf && root != GameObject && root.Tag != NoBootstrapDisableTag)
                {
                    root.SetActive(false);
                    m_held.Add(root);
                }
            }
        }

        while (!Pipeline.IsFullyInitialized)
            yield return null;

        foreach (GameObject root in m_held)
        {
            if (!root.IsDestroyed && !root.IsDestroyPending)
                root.SetActive(true);
        }
        m_held.Clear();
        m_holding = null;
    }
}
