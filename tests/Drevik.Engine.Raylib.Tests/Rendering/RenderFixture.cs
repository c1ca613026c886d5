using Drevik.Engine.Raylib.Platform;
using Drevik.Engine.Raylib.Rendering;
using Drevik.Engine.Rendering;
using Drevik.Engine.Timing;

namespace Drevik.Engine.Raylib.Tests.Rendering;

/// <summary>Makes sure a display exists, and opens windowed hosts on a manual clock for pixel tests.</summary>
public sealed class RenderFixture
{
    public RenderFixture()
    {
        Display = XvfbDisplay.Shared;
    }

    public XvfbDisplay Display { get; }

    /// <summary>A windowed host; dispose it before the next one opens.</summary>
    public GameHost OpenWindow(int width = 320, int height = 240, ManualClock? clock = null) => new(new GameHostOptions
    {
        Clock = clock ?? new ManualClock(),
        Platform = WindowPlatform.Open,
        RethrowExceptions = true,
        Window = new WindowSettings { Width = width, Height = height, Title = "Drevik test", VSync = false, Resizable = false },
    });

    /// <summary>A camera 5 units in front of the origin, looking at it, clearing to <paramref name="background"/>.</summary>
    public static void AddCamera(GameHost host, Color background)
    {
        GameObject camera = host.Scenes.ActiveScene.CreateObject("Camera");
        camera.Transform.Position = new System.Numerics.Vector3(0, 0, 5);
        camera.AddComponent(new Camera { ClearColor = background });
    }

    /// <summary>Draws frames until a capture of the latest one is back.</summary>
    public static Resources.Image Capture(GameHost host)
    {
        Graphics graphics = host.Graphics ?? throw new InvalidOperationException("The host has no window.");
        host.RunFrame(); // first frame uploads meshes and settles the window
        ScreenCapture capture = graphics.RequestCapture();
        host.RunFrame();
        return capture.Image ?? throw new InvalidOperationException("The frame was not captured.");
    }
}
