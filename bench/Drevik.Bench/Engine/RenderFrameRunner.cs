using System.Diagnostics;
using Drevik.Engine;
using Drevik.Engine.Raylib.Platform;
using Drevik.Engine.Rendering;

namespace Drevik.Bench.Engine;

/// <summary>
/// Frames per second of the window (run under Xvfb with software GL): the arena scene against an empty one, side by
/// side in one process. Start with <c>dotnet run -c Release --project bench/Drevik.Bench -- engine-fps</c>.
/// </summary>
public static class RenderFrameRunner
{
    public static void Run(double seconds = 5)
    {
        double empty = Measure(withBodies: false, seconds);
        double arena = Measure(withBodies: true, seconds);
        Console.WriteLine($"empty scene: {empty:F1} fps");
        Console.WriteLine($"arena scene: {arena:F1} fps ({arena / empty:P0} of empty)");
    }

    private static double Measure(bool withBodies, double seconds)
    {
        using var host = new GameHost(new GameHostOptions
        {
            Platform = WindowPlatform.Open,
            Window = new WindowSettings { Width = 1280, Height = 720, VSync = false, Resizable = false, Title = "bench" },
        });
        ArenaBenchScene.Build(host.Scenes.ActiveScene, withBodies);
        for (int i = 0; i < 30; i++)
            host.RunFrame();
        int frames = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            host.RunFrame();
            frames++;
        }
        return frames / clock.Elapsed.TotalSeconds;
    }
}
