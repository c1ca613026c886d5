using Drevik.Net;

namespace Drevik.Client.DevTools;

/// <summary>
/// A cheat for developers to watch the server's movement check at work: the command line's --cheat-teleport makes
/// the own character jump ahead now and then, and the server sends it back. Release builds carry none.
/// </summary>
public static class TeleportCheat
{
    /// <summary>How far ahead each cheat jumps.</summary>
    public const float Distance = 12f;

#if DEBUG
    private static NanoTime? s_every;
#endif

    /// <summary>How often the character jumps ahead; null for never. Always null in release builds.</summary>
    public static NanoTime? Every
    {
#if DEBUG
        get => s_every;
        set => s_every = value;
#else
        get => null;
        set { }
#endif
    }
}
