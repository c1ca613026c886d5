using System.Diagnostics;
using System.Globalization;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;
using Drevik.Testing;

namespace Drevik.Bench.ClientAttacks;

/// <summary>
/// Runs the real headless client as its own process against a <see cref="HostileServer"/>, makes one named
/// attack once it is in the lobby (or, for the match attacks, in an arena next to a crafted opponent), and
/// prints every second the client's memory and how many of the server's probes its frame loop answered
/// (a JoiningInstance for the instance it is in, which the loop confirms at once); at the end how the client
/// ended (still running, ended by itself) and how long it took to stop on a termination signal.
/// </summary>
/// <example><c>dotnet run -c Release --project bench/Drevik.Bench -- client-attack NAME [seconds] [client.dll]</c>;
/// a client built from another commit shows the same attack before a fix.</example>
public static class ClientAttackRunner
{
    private const int Opponent = 999_001;
    private const string Arena = "Kilnyard.TDM";

    // The shipped weapons' ids: a flying shot and a beam.
    private const int Carbine = 1;
    private const int Arc = 3;

    private static readonly Dictionary<string, (bool InMatch, Action<HostileServer> Attack)> s_attacks = new()
    {
        ["shoot-far"] = (true, server => server.SendToAll(_ => Shot(Arc, new Protocol.Vector3(2e11f, 1, 0)), 1, Channel.Type.Reliable)),
        ["spawn-flood"] = (true, server => server.SendToAll(i => Spawn(100_000 + i), 20_000, Channel.Type.Reliable)),
        ["instance-ids"] = (false, server => server.SendToAll(i => new InstanceInfo { ID = i + new string('x', 100_000), PlayerCount = i }, 20_000, Channel.Type.Reliable)),
        ["change-server"] = (false, server =>
        {
            var change = new Drevik.Net.InternalProtocol.ChangeServer { Address = IPv4Wire.FromAddress(System.Net.IPAddress.Loopback), Port = (ushort)server.Local.Port };
            server.OnHello = peer => peer.Send(change, Channel.Type.Reliable);
            server.SendToAll(_ => change, 1, Channel.Type.Reliable);
        }),
        ["nan-shot"] = (true, server => server.SendToAll(_ => Shot(Carbine, new Protocol.Vector3(float.NaN, 1, 0)), 1, Channel.Type.Reliable)),
        ["experience"] = (false, server => server.SendToAll(_ => new Protocol.Progression.Inventory
        {
            Items = [.. Enumerable.Range(1, 3).Select(id => new Protocol.Progression.Item { ItemID = id, TypeID = 2, StackSize = long.MaxValue })],
        }, 1, Channel.Type.Reliable)),
    };

    public static void Run(string[] args)
    {
        if (args.Length < 2 || !s_attacks.TryGetValue(args[1], out var attack))
        {
            Console.WriteLine("client-attack NAME [seconds] [client.dll], NAME one of: " + string.Join(", ", s_attacks.Keys));
            return;
        }

        double seconds = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 60;
        string clientDll = args.Length > 3 ? Path.GetFullPath(args[3]) : Path.Combine(AppContext.BaseDirectory, "Drevik.Client.dll");
        using var folder = new TempFolder();
        using var server = new HostileServer();
        File.WriteAllText(Path.Combine(folder.Path, "GameConfig.json"), $$"""
            { "PublicKey": "{{server.Local.PublicKey}}", "BuildKey": "{{LocalServer.BuildKey}}",
              "EnvironmentID": "hostile", "EnviromentAddress": "127.0.0.1:{{server.Local.Port}}" }
            """);
        using Process client = StartClient(clientDll, folder.Path, out Func<long> logBytes);
        string instance = "default";
        if (!WaitFor(() => server.Received<InstanceLoaded>() > 0, TimeSpan.FromSeconds(30)))
        {
            Console.WriteLine("the client did not reach the lobby");
            return;
        }

        if (attack.InMatch)
        {
            instance = Arena;
            int loaded = server.Received<InstanceLoaded>();
            server.SendToAll(_ => new JoiningInstance { InstanceID = Arena, FrameBaseTick = 0 }, 1, Channel.Type.Reliable);
            WaitFor(() => server.Received<InstanceLoaded>() > loaded, TimeSpan.FromSeconds(30));
            server.SendToAll(_ => new InstanceJoined(), 1, Channel.Type.Reliable);
            server.SendToAll(_ => Spawn(Opponent), 1, Channel.Type.Reliable);
            Thread.Sleep(500);
        }

        Console.WriteLine($"attack {args[1]} for {seconds} s, client {clientDll}");
        long logBefore = logBytes();
        attack.Attack(server);
        long peak = 0;
        int answeredBefore = server.Received<InstanceLoaded>(), quietSeconds = 0;
        for (int second = 1; second <= seconds && !client.HasExited; second++)
        {
            for (int i = 0; i < 10; i++)
            {
                // Unreliable, so a probe does not wait behind a flood on the reliable channel.
                server.SendToAll(_ => new JoiningInstance { InstanceID = instance, FrameBaseTick = 0 }, 1, Channel.Type.Unreliable);
                Thread.Sleep(100);
            }

            long memory = Memory(client);
            peak = Math.Max(peak, memory);
            int answered = server.Received<InstanceLoaded>() - answeredBefore;
            answeredBefore += answered;
            quietSeconds += answered == 0 ? 1 : 0;
            Console.WriteLine($"{second,3} s  memory {memory >> 20,5} MB  probes answered {answered,2}/10  log {logBytes() - logBefore} B");
        }

        string ending = client.HasExited ? $"ended by itself, exit code {client.ExitCode}" : Terminate(client);
        Console.WriteLine($"peak memory {peak >> 20} MB, {quietSeconds} s without an answer, log grew {logBytes() - logBefore} B, logins {server.Logins}, accounts {server.Local.Accounts}; {ending}");
    }

    private static Shoot Shot(int weapon, Protocol.Vector3 from) => new()
    {
        PlayerID = Opponent,
        WeaponID = weapon,
        Position = from,
        Direction = new Protocol.Vector3(0, 0, -1),
        Timestamp = 0,
        AmmoRemaining = 10,
    };

    private static SpawnCharacter Spawn(int id) => new()
    {
        PlayerID = id,
        Name = "Rival",
        Position = new Protocol.Vector3(0, 2, 0),
        Orientation = new Protocol.Vector2(0, 0),
        Health = 100,
        CharacterID = (byte)id,
        Weapons = { Carbine, Arc },
        Ammos = { 50, 50 },
        Weapon = Arc,
    };

    private static Process StartClient(string dll, string dataFolder, out Func<long> logBytes)
    {
        var start = new ProcessStartInfo("dotnet", [dll, "--headless", "--data-dir", dataFolder, "--env", "hostile"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            // A client that runs away with memory fails at 2 GB instead of taking the machine with it.
            Environment = { ["DOTNET_GCHeapHardLimit"] = "0x80000000" },
        };
        Process process = Process.Start(start)!;
        long bytes = 0;
        bool echo = Environment.GetEnvironmentVariable("DREVIK_ECHO") == "1";
        DataReceivedEventHandler count = (_, line) =>
        {
            Interlocked.Add(ref bytes, (line.Data?.Length ?? 0) + 1);
            if (echo)
                Console.WriteLine("  client: " + line.Data);
        };
        process.OutputDataReceived += count;
        process.ErrorDataReceived += count;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        logBytes = () => Interlocked.Read(ref bytes);
        return process;
    }

    /// <summary>The process's resident memory, from the kernel's account of it.</summary>
    private static long Memory(Process process)
    {
        try
        {
            string? line = File.ReadLines($"/proc/{process.Id}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            return line == null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>A termination signal, and how long the client took to end on it.</summary>
    private static string Terminate(Process client)
    {
        var watch = Stopwatch.StartNew();
        using (Process.Start("kill", ["-TERM", client.Id.ToString(CultureInfo.InvariantCulture)]))
        {
        }

        if (client.WaitForExit(TimeSpan.FromSeconds(10)))
            return $"still running, ended {watch.Elapsed.TotalSeconds:F1} s after a termination signal";
        client.Kill(entireProcessTree: true);
        client.WaitForExit();
        return "still running, and did not end within 10 s of a termination signal (killed)";
    }

    private static bool WaitFor(Func<bool> done, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > limit)
                return false;
            Thread.Sleep(20);
        }
        return true;
    }
}
