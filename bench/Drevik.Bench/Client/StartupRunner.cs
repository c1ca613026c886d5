using System.Diagnostics;
using Drevik.Client;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Raylib.Platform;
using Drevik.Engine.Rendering;

namespace Drevik.Bench.Client;

/// <summary>
/// Time to the main menu, two ways. From launch: a new game process per round, timed from starting it to its
/// line that the menu shows, against a process of the bare runtime that prints one line and ends; the lines it
/// writes on the way are timed too, as the start's timeline. Warm: the bare engine window against the game
/// (embedded server, start screen with the splash, HTTP login, handshake, time sync, the lobby's placement and
/// scene, the menu), side by side in this process, windowed and headless. The first round is cold (a fresh data
/// folder: new server key and account, the splash art painted); the median of the later rounds is the warm figure.
/// Start with <c>dotnet run -c Release --project bench/Drevik.Bench -- client-start</c> (under Xvfb without a screen).
/// </summary>
public static class StartupRunner
{
    /// <summary>The bench's argument for one bare engine window in a process of its own, the peer from launch.</summary>
    public const string EngineOnceArgument = "engine-window-once";

    private const int Rounds = 7;
    private const string EngineShownLine = "Engine window shown";
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(30);

    public static void Run()
    {
        Console.WriteLine($"load average: {LoadAverage.Now()}");
        string data = Directory.CreateTempSubdirectory("drevik-bench-").FullName;
        try
        {
            foreach (bool headless in (bool[])[false, true])
            {
                if (!headless && Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
                    continue;
                FromLaunch(headless, Path.Combine(data, headless ? "launch-headless" : "launch-windowed"));
            }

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

        Console.WriteLine($"load average: {LoadAverage.Now()}");
    }

    /// <summary>Rounds of a new game process each; the first in a fresh data folder.</summary>
    private static void FromLaunch(bool headless, string data)
    {
        var engine = new List<double>();
        var menu = new List<double>();
        var timelines = new List<IReadOnlyList<(double Ms, string Line)>>();
        for (int round = 0; round < Rounds; round++)
        {
            engine.Add(Launched([Path.Combine(AppContext.BaseDirectory, "Drevik.Bench.dll"), EngineOnceArgument, headless ? "headless" : "windowed"], EngineShownLine).Ms);
            (double ms, IReadOnlyList<(double Ms, string Line)> lines) = Launched(
                [Path.Combine(AppContext.BaseDirectory, "Drevik.Client.dll"), "--data-dir", data, "--quit-at-menu", .. (headless ? (string[])["--headless"] : [])],
                App.MainMenuShownLine);
            menu.Add(ms);
            timelines.Add(lines);
        }

        string kind = headless ? "headless" : "windowed";
        Console.WriteLine($"{kind}, from launch: engine window {Median(engine):F1} ms; game main menu {Median(menu):F1} ms " +
            $"({Median(menu) / Median(engine):F2}x); cold: main menu {menu[0]:F1} ms");
        int middle = menu.Select((ms, i) => (ms, i)).Skip(1).OrderBy(m => m.ms).ElementAt((menu.Count - 1) / 2).i;
        Console.WriteLine($"  timeline of the median round:");
        // The game's own lines; the sound and window libraries' complaints about a machine without a sound card are left out.
        foreach ((double at, string line) in timelines[middle].Where(l => l.Line.StartsWith('[') || l.Line.StartsWith(App.MainMenuShownLine, StringComparison.Ordinal)))
            Console.WriteLine($"  {at,7:F0} ms  {(line.Length > 100 ? line[..100] : line)}");
    }

    /// <summary>
    /// Starts <c>dotnet</c> with <paramref name="arguments"/> and times each line it writes; the figure is the time
    /// to the line that starts with <paramref name="until"/>, or to its end when none is named.
    /// </summary>
    private static (double Ms, IReadOnlyList<(double Ms, string Line)> Lines) Launched(string[] arguments, string? until)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        var lines = new List<(double Ms, string Line)>();
        double? reached = null;
        var clock = Stopwatch.StartNew();
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        void Take(string? line)
        {
            if (line is null)
                return;
            double at = clock.Elapsed.TotalMilliseconds;
            lock (lines)
            {
                lines.Add((at, line));
                if (until is not null && reached is null && line.StartsWith(until, StringComparison.Ordinal))
                    reached = at;
            }
        }

        process.OutputDataReceived += (_, e) => Take(e.Data);
        process.ErrorDataReceived += (_, e) => Take(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(s_limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"dotnet {string.Join(' ', arguments)} did not end");
        }

        process.WaitForExit();
        double ended = clock.Elapsed.TotalMilliseconds;
        lock (lines)
        {
            if (until is not null && reached is null)
                throw new InvalidOperationException($"dotnet {string.Join(' ', arguments)} never wrote \"{until}\" (exit code {process.ExitCode})");
            return (reached ?? ended, [.. lines]);
        }
    }

    /// <summary>The peer from launch: a bare engine window's first frame, then the process ends.</summary>
    public static void EngineWindowOnce(bool headless)
    {
        BareWindow(headless);
        Console.WriteLine(EngineShownLine);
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
