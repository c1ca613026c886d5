using System.CommandLine;
using System.Runtime.InteropServices;
using Drevik.Net;

namespace Drevik.Server;

/// <summary>
/// The standalone server: <c>dotnet run --project src/Drevik.Server [-- --data-dir DIR]</c>. It runs until
/// Ctrl+C, a termination signal or the console command <c>stop</c>; other commands come on standard input.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<string>("--data-dir")
        {
            Description = "Folder of the settings file (server.json), and by default of the database and the key file",
            DefaultValueFactory = _ => DataFolders.UserData,
            Recursive = true,
        };
        var newKey = new Command("new-key", "Make a new server key, when the old one is lost: clients must be given the new server.pub");
        newKey.SetAction(parse => NewKey(SettingsPath(parse.GetValue(dataDir)!), new ConsoleLogger()));
        var root = new RootCommand("Drevik dev game server")
        {
            dataDir, newKey, Content.ContentCommand.Create(Console.Out),
        };
        root.SetAction(parse => Run(SettingsPath(parse.GetValue(dataDir)!)));
        return root.Parse(args).Invoke();
    }

    /// <summary>Starts the server of the settings file; a problem with a file is logged in one line.</summary>
    /// <returns>The running server, or null when it could not start.</returns>
    internal static GameServer? Start(string settingsPath, ILogger logger) =>
        Clean(logger, () => GameServer.Start(ServerSettings.Load(settingsPath), logger));

    /// <summary>Writes a new key where the settings keep it, unless one is there.</summary>
    /// <returns>The exit code: 0 when made, 2 when not.</returns>
    internal static int NewKey(string settingsPath, ILogger logger) =>
        Clean(logger, () =>
        {
            string path = ServerSettings.Load(settingsPath).KeyPath;
            string publicKey = ServerKey.Create(path);
            logger.Log($"Created server key file {path}, public key {publicKey}; give clients the new .pub file");
            return publicKey;
        }) is null ? 2 : 0;

    private static string SettingsPath(string dataDir) => Path.Combine(dataDir, ServerSettings.FileName);

    /// <summary>Runs <paramref name="work"/>; what bad files or settings throw is logged as its message alone.</summary>
    private static T? Clean<T>(ILogger logger, Func<T> work)
        where T : class
    {
        try
        {
            return work();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException
            or InvalidOperationException or ArgumentException or System.Net.Sockets.SocketException)
        {
            logger.LogError(e.Message);
            return null;
        }
    }

    private static int Run(string settingsPath)
    {
        var logger = new ConsoleLogger();
        if (Start(settingsPath, logger) is not { } server)
        {
            return 2;
        }

        using var stop = new ManualResetEventSlim();
        using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        new Thread(() => ReadCommands(server, stop, logger)) { IsBackground = true, Name = "Operator console" }.Start();
        logger.Log(Sessions.OperatorCommands.Help);
        stop.Wait();
        server.Stop();
        return 0;

        void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Set();
        }
    }

    /// <remarks>Standard input may be closed (a server run in the background); then only a signal stops it.</remarks>
    private static void ReadCommands(GameServer server, ManualResetEventSlim stop, ConsoleLogger logger)
    {
        while (Console.In.ReadLine() is { } line)
        {
            (string reply, bool stopNow) = server.Command(line);
            if (reply.Length > 0)
            {
                logger.Log(reply);
            }

            if (stopNow)
            {
                // Set after the reply is logged, since the main thread may end the process soon
                // after.
                stop.Set();
                return;
            }
        }
    }
}
