namespace Drevik.Engine;

/// <summary>A scene being built over several frames; poll it or wait on it from a routine.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    /// <summary>0..1; reaches 1 when the new scene is active.</summary>
    public float Progress { get; internal set; }

    /// <summary>Set false to hold the built scene back (for example behind a loading screen) until set true.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>True when building finished and only activation is outstanding.</summary>
    public bool IsBuilt { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>The building failed; the old scene stays active.</summary>
    public Exception? Error { get; internal set; }

    public Scene? Scene { get; internal set; }

    /// <summary>Raised once, when the scene is active or the load failed.</summary>
    public event Action<SceneLoadOperation>? OnCompleted;

    internal void Complete()
    {
        IsDone = true;
        OnCompleted?.Invoke(this);
    }
}
