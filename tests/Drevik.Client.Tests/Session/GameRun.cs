using System.Diagnostics;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Net;
using Drevik.Net.Client;
using Drevik.Testing;

namespace Drevik.Client.Tests.Session;

/// <summary>
/// The real game, headless, as the run command starts it: the app with its start-up and (unless it is given an
/// environment) its embedded server. Frames run on a hand-moved clock while the network does its part in real
/// time; <see cref="RunUntil"/> bounds every wait.
/// </summary>
public sealed class GameRun : IDisposable
{
    public const double FrameSeconds = 0.02;

    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(20);

    /// <summary>The game on a data folder, optionally on another environment, a connection clock, and in a window (the display must exist).</summary>
    public GameRun(string dataFolder, string? environment = null, IClock? netClock = null, WindowSettings? window = null)
        : this(new ClientOptions { DataFolder = dataFolder, Headless = window == null, EnvironmentId = environment, NetClock = netClock }, window)
    {
    }

    /// <summary>The game as a command line chose it.</summary>
    public GameRun(ClientOptions options, WindowSettings? window = null)
    {
        UDPClient.OnSend += OnSend;
        UDPClient.OnReceive += OnReceive;
        App = new App(options, new GameHostOptions { Clock = Clock, Window = window ?? new WindowSettings() });
        App.Start();
    }

    public App App { get; }

    public Engine.Timing.ManualClock Clock { get; } = new();

    public LogLines Log { get; } = new();

    /// <summary>The connection's traffic in order: "sent Hello", "received JoiningInstance", …</summary>
    public List<string> Traffic { get; } = [];

    /// <summary>Whether start-up had completed each time a message was received.</summary>
    public List<(string Message, bool Initialized)> Received { get; } = [];

    /// <summary>Each message sent, and whether the clock was in sync when it went.</summary>
    public List<(string Message, bool ClockInSync)> Sent { get; } = [];

    public event Action? OnFrame;

    public void Frame()
    {
        Clock.AdvanceSeconds(FrameSeconds);
        App.Host.RunFrame();
        OnFrame?.Invoke();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails with the log after 20 s of real time.</summary>
    public void RunUntil(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > s_limit)
                throw new TimeoutException($"Not {what} within {s_limit.TotalSeconds} s; log:{System.Environment.NewLine}{Log}");
            Frame();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        UDPClient.OnSend -= OnSend;
        UDPClient.OnReceive -= OnReceive;
        App.Dispose();
        Log.Dispose();
    }

    private void OnSend(Type type, object message)
    {
        lock (Traffic)
        {
            Traffic.Add("sent " + type.Name);
            Sent.Add((type.Name, Client.Session.NetClient.Instance?.IsTimeSyncReady == true));
        }
    }

    private void OnReceive(Type type, object message)
    {
        lock (Traffic)
            Traffic.Add("received " + type.Name);
        Received.Add((type.Name, Client.Session.Bootstrap.IsFullyInitialized));
    }
}
