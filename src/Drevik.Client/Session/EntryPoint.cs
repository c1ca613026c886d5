using Drevik.Engine;

namespace Drevik.Client.Session;

/// <summary>
/// Put in a scene that may be opened directly, without the normal launch: it starts the game when nothing
/// started it yet, and otherwise does nothing.
/// </summary>
public sealed class EntryPoint : Component
{
    protected override void Awake()
    {
        if (Bootstrap.Instance == null)
            Bootstrap.Init();
    }
}
