using Drevik.Engine.Platform;
using Drevik.Engine.Rendering;
using Drevik.Engine.Timing;

namespace Drevik.Engine;

public sealed class GameHostOptions
{
    /// <summary>No window, no GPU, no audio: the same loop, objects, physics and routines.</summary>
    public bool Headless { get; init; }

    /// <summary>Opens the window a host that is not headless runs in (the front end's window platform).</summary>
    public Func<GameHost, IPlatform>? Platform { get; init; }

    /// <summary>The time source; a real monotonic clock when not set.</summary>
    public IGameClock? Clock { get; init; }

    public WindowSettings Window { get; init; } = new();

    /// <summary>Fixed physics steps per second.</summary>
    public double FixedStepRate { get; init; } = 50;

    /// <summary>Frames per second that <see cref="GameHost.Run"/> aims for; 0 lets vsync decide (headless: 60).</summary>
    public int TargetFrameRate { get; init; }

    /// <summary>
    /// When false (the default) an exception thrown by a component callback or a routine is logged and the loop
    /// goes on; when true it propagates out of <see cref="GameHost.RunFrame"/> (tests).
    /// </summary>
    public bool RethrowExceptions { get; init; }

    public string FirstSceneName { get; init; } = "Main";

    /// <summary>Folder that resource paths are read from; none means only registered resources exist.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Headless options on a clock the caller steps.</summary>
    public static GameHostOptions HeadlessManual(ManualClock clock, bool rethrowExceptions = true) => new()
    {
        Headless = true,
        Clock = clock,
        RethrowExceptions = rethrowExceptions,
    };
}
