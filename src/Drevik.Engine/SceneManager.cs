/*
 * Swaps the active scene by running a registered builder on a fresh Scene, either to its end in
 * one call (LoadScene) or one step per coroutine resume (LoadSceneAsync). Both paths pass through
 * BeginLoad, which claims m_loading so that one load runs at a time, and finish in Activate, which
 * unloads the old scene before the new one becomes active. A failed build discards the new scene
 * and leaves the active one in place.
 */
using System.Collections;

namespace Drevik.Engine;

/// <summary>
/// The host's scenes: one active scene that loads and unloads as a whole, and the persistent scene whose objects
/// survive every change. Scenes are built by code registered under a name; a builder yields its progress (0..1)
/// after each step, and the host resumes it once per frame.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "Persistent";

    private readonly GameHost m_host;
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> m_builders = new(StringComparer.Ordinal);
    /// <summary>
    /// Non-null from BeginLoad until Activate or a failed build clears it; an exit path that left
    /// it set would block later loads.
    /// </summary>
    private SceneLoadOperation? m_loading;

    internal SceneManager(GameHost host, string firstSceneName)
    {
        m_host = host;
        PersistentScene = new Scene(host, PersistentSceneName);
        ActiveScene = new Scene(host, firstSceneName);
    }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    /// <summary>The loaded scenes: the persistent one, then the active one.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return PersistentScene;
            yield return ActiveScene;
        }
    }

    public bool IsLoading => m_loading != null;

    public event Action<Scene>? OnSceneLoaded;

    public event Action<Scene>? OnSceneUnloaded;

    public void Register(string name, Func<Scene, IEnumerable<float>> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        if (name == PersistentSceneName || !m_builders.TryAdd(name, builder))
            throw new InvalidOperationException($"Scene \"{name}\" is already registered.");
    }

    /// <summary>Registers a scene built in one step.</summary>
    public void Register(string name, Action<Scene> builder) => Register(name, scene => BuildAtOnce(scene, builder));

    public bool IsRegistered(string name) => m_builders.ContainsKey(name);

    /// <summary>Builds the scene now and makes it active, unloading the current one.</summary>
    public Scene LoadScene(string name)
    {
        var operation = BeginLoad(name);
        var scene = new Scene(m_host, name);
        operation.Scene = scene;
        try
        {
            foreach (float _ in Builder(name)(scene))
            {
            }
        }
        catch
        {
            // The half-built scene never became ActiveScene, so it is unloaded here, and clearing
            // m_loading lets the next load begin. The caller gets the exception itself, whereas
            // CoLoad stores it in the operation.
            scene.Unload();
            m_loading = null;
            throw;
        }
        Activate(operation);
        return scene;
    }

    /// <summary>Starts building a scene over the coming frames; it replaces the active scene when done.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var operation = BeginLoad(name);
        m_host.Coroutines.Start(CoLoad(operation), null);
        return operation;
    }

    private SceneLoadOperation BeginLoad(string name)
    {
        // Called for its exception: an unknown name throws before m_loading is claimed.
        Builder(name);
        if (m_loading != null)
            throw new InvalidOperationException($"Scene \"{m_loading.SceneName}\" is still loading.");
        var operation = new SceneLoadOperation(name);
        m_loading = operation;
        return operation;
    }

    private Func<Scene, IEnumerable<float>> Builder(string name) =>
        m_builders.TryGetValue(name, out var builder)
            ? builder
            : throw new KeyNotFoundException($"No scene is registered as \"{name}\".");

    private IEnumerator CoLoad(SceneLoadOperation operation)
    {
        var scene = new Scene(m_host, operation.SceneName);
        operation.Scene = scene;
        using (IEnumerator<float> steps = Builder(operation.SceneName)(scene).GetEnumerator())
        {
            while (true)
            {
                bool more;
                // C# forbids yield inside a try block that has a catch, so the try wraps just
                // MoveNext and the frame's yield comes after it.
                try
                {
                    more = steps.MoveNext();
                }
                catch (Exception exception)
                {
                    Log.Error($"Scene \"{operation.SceneName}\" failed to load: {exception.Message}");
                    scene.Unload();
                    operation.Error = exception;
                    operation.Scene = null;
                    m_loading = null;
                    operation.Complete();
                    yield break;
                }
                if (!more)
                    break;
                // Progress never falls and stops at 0.99, since Activate sets 1: after 0.5, a
                // builder yielding 0.3 leaves 0.5, and one yielding 1 gives 0.99.
                operation.Progress = Math.Clamp(steps.Current, operation.Progress, 0.99f);
                yield return null;
            }
        }
        operation.IsBuilt = true;
        // m_loading stays set while the built scene waits here, so BeginLoad refuses other loads
        // until activation.
        while (!operation.AllowActivation)
            yield return null;
        Activate(operation);
    }

    private void Activate(SceneLoadOperation operation)
    {
        Scene old = ActiveScene;
        old.Unload();
        OnSceneUnloaded?.Invoke(old);
        ActiveScene = operation.Scene!;
        // Cleared after the unload event, whose handlers still see the old ActiveScene and cannot
        // begin a load, but before Activate, from which point BeginLoad accepts one.
        m_loading = null;
        ActiveScene.Activate();
        operation.Progress = 1f;
        operation.IsBuilt = true;
        OnSceneLoaded?.Invoke(ActiveScene);
        operation.Complete();
    }

    internal void Start()
    {
        PersistentScene.Activate();
        ActiveScene.Activate();
    }

    internal void UnloadAll()
    {
        ActiveScene.Unload();
        PersistentScene.Unload();
    }

    /// <summary>
    /// An iterator body first runs on MoveNext, so an exception from the builder surfaces inside
    /// the try blocks of LoadScene and CoLoad, not when the enumerable is created.
    /// </summary>
    private static IEnumerable<float> BuildAtOnce(Scene scene, Action<Scene> builder)
    {
        builder(scene);
        yield return 1f;
    }
}
