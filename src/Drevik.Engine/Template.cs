namespace Drevik.Engine;

/// <summary>
/// A named, code-built recipe for an object tree. <see cref="Scene.Instantiate"/> creates a fresh object with the
/// template's name, runs <see cref="Build"/> on it while it is held inactive, then lets it wake as a whole.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    public Action<GameObject> Build { get; } = build;

    public override string ToString() => Name;
}
