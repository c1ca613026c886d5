using System.Diagnostics;
using Drevik.Client;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Rendering;

namespace Drevik.Bench.Client;

/// <summary>
/// Time from nothing to the first drawn frame: the bare engine window against the game showing its start screen
/// (loading screen with the splash, interface, sound, settings), side by side in one process, windowed and headless.
/// The first round is cold (the splash art is painted then); the median of the later rounds is the warm figure.
/// Start with <c>dotnet run -c Release --project bench/Drevik.Bench -- client-start</c> (under Xvfb without a screen).
/// </summary>
public static class StartupRunner
{
    private const int Rounds = 7;

    public static void Run()
    {
        string data = Directory.CreateTempSubdirectory("drevik-bench-").FullName;
        try
        {
            foreach (bool headless in (bool[])[false, true])
            {
                var bare = new List<double>();
                var game = new List<double>();
                for (int round = 0; round < Rounds; round++)
                {
                    bare.Add(Measure(() => BareWindow(headless)));
                    game.Add(Measure(() => Game(headless, data)));
                }
                string kind = headless ? "headless" : "windowed";
                Console.WriteLine($"{kind}: engine {Median(bare):F1} ms, game start screen {Median(game):F1} ms " +
                    $"({Median(game) / Median(bare):F2}x); cold: engine {bare[0]:F1} ms, game {game[0]:F1} ms");
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static double Measure(Func<IDisposable> start)
    {
        var clock = Stopwatch.StartNew();
        using IDisposable running = start();
        return clock.Elapsed.TotalMilliseconds;
    }

    private static IDisposable BareWindow(bool headless)
    {
        var host = new GameHost(new GameHostOptions { Headless = headless, Window = Window() });
        host.RunFrame();
        return host;
    }

    private static IDisposable Game(bool headless, string data)
    {
        var app = new App(new ClientOptions { DataFolder = data, Headless = headless }, new GameHostOptions { Window = Window() });
        app.Start();
        app.Host.RunFrame();
        if (!LoadingScreen.IsShowing)
            throw new InvalidOperationException("The start screen did not show.");
        return app;
    }

    private static WindowSettings Window() => new() { Width = 1280, Height = 720, VSync = false, Resizable = false, Title = "bench" };

    private static double Median(List<double> times) => times.Skip(1).Order().ElementAt((times.Count - 1) / 2);
}
