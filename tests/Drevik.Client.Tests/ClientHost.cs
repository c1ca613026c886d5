using System.Numerics;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Input;
using Drevik.Engine.Timing;
using Drevik.Engine.UI;

namespace Drevik.Client.Tests;

/// <summary>
/// A headless game on a manual clock with the interface root on a persistent object, as the app has it.
/// Each <see cref="Frame"/> advances the clock and runs one frame.
/// </summary>
public sealed class ClientHost : IDisposable
{
    public const double FrameSeconds = 0.02;

    public ClientHost() : this(clock => new GameHost(GameHostOptions.HeadlessManual(clock)))
    {
    }

    /// <param name="open">Makes the host on the given clock: a window for render tests.</param>
    public ClientHost(Func<ManualClock, GameHost> open)
    {
        Host = open(Clock);
        AppObject = Host.Scenes.PersistentScene.CreateObject("App");
        AppObject.AddComponent<UIRoot>();
        Host.RunFrame();
    }

    public ManualClock Clock { get; } = new();

    public GameHost Host { get; }

    public GameObject AppObject { get; }

    public Scene Scene => Host.Scenes.ActiveScene;

    public SimulatedInput Input => Host.Input.Simulated;

    public void Frame(double seconds = FrameSeconds)
    {
        Clock.AdvanceSeconds(seconds);
        Host.RunFrame();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Frame();
    }

    /// <summary>Runs frames for a span of game time.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / FrameSeconds));

    /// <summary>One press of a key: down for a frame, then up.</summary>
    public void Press(Key key)
    {
        Input.PressKey(key);
        Frame();
        Input.ReleaseKey(key);
        Frame();
    }

    /// <summary>A touch on a widget as the player last saw it: its middle, or a point given as fractions from its top left.</summary>
    public void Click(Widget widget, Vector2? at = null)
    {
        Canvas canvas = CanvasOf(widget);
        Rect r = canvas.CanvasToScreen(widget.WorldRect);
        Vector2 fraction = at ?? new Vector2(0.5f);
        Input.TouchDown(9, new Vector2(r.X + r.Width * fraction.X, r.Y + r.Height * fraction.Y));
        Frame();
        Input.TouchUp(9);
        Frame();
    }

    public void Dispose() => Host.Dispose();

    public static Canvas CanvasOf(Widget widget)
    {
        Widget root = widget;
        while (root.Parent != null)
            root = root.Parent;
        return root as Canvas ?? throw new InvalidOperationException($"'{widget.Name}' is not on a canvas.");
    }
}
