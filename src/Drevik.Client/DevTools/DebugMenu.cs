namespace Drevik.Client.DevTools;

/// <summary>
/// The developer entries of the game's screens (the level selection, the queue's force start). The command
/// line's --debug turns them on; release builds carry none.
/// </summary>
public static class DebugMenu
{
#if DEBUG
    private static bool s_enabled;
#endif

    /// <summary>Whether the developer entries show. Always false in release builds.</summary>
    public static bool IsEnabled
    {
#if DEBUG
        get => s_enabled;
        set => s_enabled = value;
#else
        get => false;
        set { }
#endif
    }

    public static void Init()
    {
    }
}
