using System.Diagnostics;
using Drevik.Client;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Raylib.Platform;
using Drevik.Engine.Rendering;

namespace Drevik.Bench.Client;

/// <summary>
/// Time from nothing to the first drawn frame and to the main menu: the bare engine window against the game
/// (embedded server, start screen with the splash, HTTP login, handshake, time sync, the lobby's placement and
/// scene, the menu), side by side in one process, windowed and headless. The first round is cold (a fresh data
/// folder: new server key and account, the splash art painted); the median of the later rounds is the warm figure.
/// Start with <c>dotnet run -c Release --project bench/Drevik.Bench -- client-start</c> (under Xvfb without a screen).
/// </summary>
public static class StartupRunner
{
    private const int Rounds = 7;
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(30);

    public static void Run()
    {
        string data = Directory.CreateTempSubdirectory("drevik-bench-").FullName;
        try
        {
            foreach (bool headless in (bool[])[false, true])
            {
                var bare = new List<double>();
                var splash = new List<double>();
                var menu = new List<double>();
                for (int round = 0; round < Rounds; round++)
                {
                    bare.Add(BareWindow(headless));
                    (double first, double lobby) = Game(headless, data);
                    splash.Add(first);
                    menu.Add(lobby);
                }
                string kind = headless ? "headless" : "windowed";
                Console.WriteLine($"{kind}: engine window {Median(bare):F1} ms; game start screen {Median(splash):F1} ms " +
                    $"({Median(splash) / Median(bare):F2}x), main menu {Median(menu):F1} ms ({Median(menu) / Median(bare):F2}x); " +
                    $"cold: engine {bare[0]:F1} ms, start screen {splash[0]:F1} ms, main menu {menu[0]:F1} ms");
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static double BareWindow(bool headless)
    {
        var clock = Stopwatch.StartNew();
        using var host = new GameHost(new GameHostOptions { Headless = headless, Platform = WindowPlatform.Open, Window = Window() });
        host.RunFrame();
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Milliseconds to the first frame (the start screen) and to the main menu shown in the lobby.</summary>
    private static (double StartScreen, double MainMenu) Game(bool headless, string data)
    {
        var clock = Stopwatch.StartNew();
        using var app = new App(new ClientOptions { DataFolder = data, Headless = headless }, new GameHostOptions { Window = Window() });
        app.Start();
        app.Host.RunFrame();
        if (!LoadingScreen.IsShowing)
            throw new InvalidOperationException("The start screen did not show.");
        double startScreen = clock.Elapsed.TotalMilliseconds;
        while (ViewManager.Instance?.ActiveView is not MainMenuView)
        {
            if (clock.Elapsed > s_limit)
                throw new TimeoutException("The main menu did not show.");
            app.Host.RunFrame();
            if (headless)
                Thread.Sleep(1); // a headless frame is nearly free; leave the network threads the core
        }
        return (startScreen, clock.Elapsed.TotalMilliseconds);
    }

    private static WindowSettings Window() => new() { Width = 1280, Height = 720, VSync = false, Resizable = false, Title = "bench" };

    private static double Median(List<double> times) => times.Skip(1).Order().ElementAt((times.Count - 1) / 2);
}
