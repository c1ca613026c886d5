using System.Diagnostics;
using Drevik.Client;
using Drevik.Client.Match;
using Drevik.Client.Services;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Raylib.Rendering;
using Drevik.Engine.Rendering;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Server;
using Drevik.Server.Bots;
using Drevik.Server.Instances;
using Drevik.Server.Match;
using Drevik.Testing;

namespace Drevik.Bench.Client;

/// <summary>
/// Frame time of the game in its window: a team match of twelve characters (the player and eleven bots, entered
/// through the Play button's matchmaking on a server with twelve-player queues) against the empty practice ground
/// (the player alone), side by side in one run, each twice. Per frame: the main thread's CPU time, whole and by part
/// (input, simulation with network and playback, the 3D scene's draw calls, the interface, the end of drawing), the
/// wall time, and the CPU of the software renderer's threads (under Xvfb they stand in for the graphics card); at
/// each quality level, with the machine's load average.
/// Start with <c>dotnet run -c Release --project bench/Drevik.Bench -- client-match</c> (under Xvfb without a screen).
/// </summary>
public static class MatchFrameRunner
{
    private const int WarmFrames = 150;
    private const int Frames = 600;
    private const int MatchCharacters = 12;
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(60);

    /// <summary>Every quality level, or only those named (<c>client-match low</c>).</summary>
    public static void Run(string[] levels)
    {
        using var folder = new TempFolder();
        var log = new RecordingLogger();
        var settings = new ServerSettings
        {
            BindAddress = "127.0.0.1", GamePort = 0, HttpPort = 0, BuildKey = "bench", BaseFolder = Path.Combine(folder.Path, "server"),
            QuickMatches = new QuickMatches { PlayerCount = MatchCharacters, MaxWait = 1, Countdown = 1, Length = 3600 },
        };
        using GameServer server = GameServer.Start(settings, log);
        string data = Path.Combine(folder.Path, "client");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, GameConfig.ResourcePath), $$"""
            { "PublicKey": "{{server.PublicKey}}", "BuildKey": "bench", "EnvironmentID": "bench",
              "EnviromentAddress": "http://127.0.0.1:{{server.HttpPort}}/login" }
            """);
        using var app = new App(new ClientOptions { DataFolder = data, EnvironmentId = "bench" }, new GameHostOptions
        {
            Window = new WindowSettings { Width = 1280, Height = 720, VSync = false, Resizable = false, Title = "bench" },
        });
        app.Start();
        RunUntil(app, () => ViewManager.Instance?.ActiveView is MainMenuView && !LoadingScreen.IsShowing, "the main menu");
        // The client keeps at most the tables' players per match; the bench's match is bigger than the shipped one.
        global::Drevik.Data.GameData.Config[0].PlayerCount = Math.Max(global::Drevik.Data.GameData.Config[0].PlayerCount, MatchCharacters);

        Console.WriteLine($"load average at the start: {LoadAverage()}");
        var rows = new List<(RenderQuality Level, Sample Practice, Sample Match, Sample Unshadowed)>();
        foreach (RenderQuality level in Enum.GetValues<RenderQuality>()
            .Where(level => levels.Length == 0 || levels.Contains(level.ToString(), StringComparer.OrdinalIgnoreCase)))
        {
            // Chosen as a first start would (soft shadows above the low level), so the measurement there leaves it
            // alone; set before each arena, whose surfaces follow it.
            SettingsManager.Instance!.Change(s => (s.Quality, s.ShadowQuality) = (level, level == RenderQuality.Low ? ShadowQuality.Low : ShadowQuality.High));
            var practice = new List<Sample>();
            var match = new List<Sample>();
            var unshadowed = new List<Sample>();
            for (int round = 0; round < 2; round++)
            {
                practice.Add(Practice(app, server));
                (Sample shadowed, Sample plain) = Match(app);
                match.Add(shadowed);
                unshadowed.Add(plain);
            }
            rows.Add((level, Sample.Median(practice), Sample.Median(match), Sample.Median(unshadowed)));
        }
        foreach ((RenderQuality level, Sample p, Sample m, Sample u) in rows)
        {
            Console.WriteLine();
            Console.WriteLine($"quality {level}           main thread CPU/frame  wall/frame  renderer CPU/frame  characters  renderers  mesh draws");
            Print("empty practice ground", p);
            Print($"match of {MatchCharacters}", m);
            Print("  shadows switched off", u);
            Console.WriteLine($"match / practice        {m.MainCpuMs / p.MainCpuMs,18:F2} x   {m.WallMs / p.WallMs,7:F2} x   {m.RendererCpuMs / p.RendererCpuMs,15:F2} x");
            Console.WriteLine("main thread CPU per frame by part   input  simulation  3D scene  interface  present");
            PrintPhases("empty practice ground", p.PhaseMs);
            PrintPhases($"match of {MatchCharacters}", m.PhaseMs);
            PrintPhases("  shadows switched off", u.PhaseMs);
            Console.WriteLine($"goal: under 4 ms of CPU per frame in the match: {(m.MainCpuMs < 4 ? "met" : "missed")}");
        }
        Sample low = rows[0].Match;
        Console.WriteLine();
        Console.WriteLine($"match of {MatchCharacters} against {rows[0].Level,-11}   main thread CPU  wall  renderer CPU");
        foreach ((RenderQuality level, _, Sample m, _) in rows)
            Console.WriteLine($"{level,-34}{m.MainCpuMs / low.MainCpuMs,13:F2} x {m.WallMs / low.WallMs,5:F2} x {m.RendererCpuMs / low.RendererCpuMs,11:F2} x");
        Console.WriteLine($"load average at the end: {LoadAverage()}");
    }

    /// <summary>The machine's load over the last 1, 5 and 15 minutes: the runs share it with other work.</summary>
    private static string LoadAverage() => string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));

    private static void Print(string name, Sample s) => Console.WriteLine(
        $"{name,-22}  {s.MainCpuMs,18:F2} ms  {s.WallMs,7:F2} ms  {s.RendererCpuMs,15:F2} ms  {s.Characters,10:F1}  {s.Renderers,9:F0}  {s.MeshDraws,10:F0}");

    private static void PrintPhases(string name, double[] ms) => Console.WriteLine(
        $"{name,-34}{ms[FramePhases.Input],6:F2}  {ms[FramePhases.Simulation],10:F2}  {ms[FramePhases.Scene],8:F2}  {ms[FramePhases.Interface],9:F2}  {ms[FramePhases.Present],7:F2}");

    /// <summary>The practice yard of this player alone: a practice instance whose context brings no bots.</summary>
    private static Sample Practice(App app, GameServer server)
    {
        int userID = NetClient.ClientID;
        server.Instances.Invoke(director =>
        {
            Data.Rows.InstanceRow row = director.FindRow("Tutorial.Practice")!;
            var context = new MatchContext(global::Drevik.Data.GameData.Config[0], global::Drevik.Data.GameData.Weapons, ArenaCatalog.Shipped, GameInstances.ShippedBots(), false, director.Logger)
            {
                Collectables = global::Drevik.Data.GameData.Collectables,
                PracticeBots = 0,
            };
            director.Move(director.FindMember(userID)!, director.Create(row, (id, frameBase) => new MatchInstance(row, id, frameBase, context, seed: 1)));
            return true;
        }).GetAwaiter().GetResult();
        RunUntil(app, () => PlayerSystem.Instance?.LocalPlayer != null && !LoadingScreen.IsShowing, "the practice ground");
        Sample sample = Measure(app);
        NetClient.Send(new LeaveMatch(), Channel.Type.Reliable);
        RunUntil(app, () => ViewManager.Instance?.ActiveView is MainMenuView && !LoadingScreen.IsShowing, "the main menu");
        return sample;
    }

    /// <summary>
    /// Play, as the player presses it: the queue fills the match with bots after a second. Measured with shadows
    /// and then with the settings' shadow switch off.
    /// </summary>
    private static (Sample Shadowed, Sample Unshadowed) Match(App app)
    {
        View.GetInstance<MatchmakingView>().Show();
        RunUntil(app, () => PlayerSystem.Instance is { LocalPlayer: not null, Players.Count: MatchCharacters } && !LoadingScreen.IsShowing
            && MatchSystem.Instance?.MatchState?.Phase == MatchPhase.Match, "a match of twelve");
        Sample shadowed = Measure(app);
        ShadowQuality shadows = app.Host.Rendering.Shadows;
        app.Host.Rendering.Shadows = ShadowQuality.Off;
        Sample unshadowed = Measure(app);
        app.Host.Rendering.Shadows = shadows;
        NetClient.Send(new LeaveMatch(), Channel.Type.Reliable);
        RunUntil(app, () => ViewManager.Instance?.ActiveView is MainMenuView && !LoadingScreen.IsShowing, "the main menu");
        return (shadowed, unshadowed);
    }

    private static Sample Measure(App app)
    {
        for (int i = 0; i < WarmFrames; i++)
            app.Host.RunFrame();
        using var phases = new FramePhases(app.Host);
        long characters = 0, renderers = 0, draws = 0;
        double renderer = RendererCpuSeconds();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            phases.RunFrame();
            characters += PlayerSystem.Instance?.Players.Count ?? 0;
            renderers += app.Host.Rendering.Renderers.Count(r => r.Visible);
            draws += app.Host.Graphics!.MeshesDrawn;
        }
        double wall = clock.Elapsed.TotalSeconds;
        double[] phaseMs = phases.PerFrameMs(Frames);
        return new Sample(phaseMs.Sum(), wall * 1000 / Frames, (RendererCpuSeconds() - renderer) * 1000 / Frames,
            phaseMs, (double)characters / Frames, (double)renderers / Frames, (double)draws / Frames);
    }

    private static void RunUntil(App app, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > s_limit)
                throw new TimeoutException($"Not in {what} within {s_limit.TotalSeconds} s");
            app.Host.RunFrame();
        }
    }

    /// <summary>User and system time of Mesa's software rasteriser threads, from the kernel's accounting (10 ms ticks).</summary>
    private static double RendererCpuSeconds()
    {
        double seconds = 0;
        foreach (string task in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal))
                    seconds += CpuSeconds(File.ReadAllText(Path.Combine(task, "stat")));
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }
        return seconds;
    }

    private static double CpuSeconds(string stat)
    {
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
    }

    private sealed record Sample(double MainCpuMs, double WallMs, double RendererCpuMs, double[] PhaseMs, double Characters, double Renderers, double MeshDraws)
    {
        public static Sample Median(List<Sample> samples) => samples.OrderBy(s => s.MainCpuMs).ElementAt(samples.Count / 2);
    }
}
