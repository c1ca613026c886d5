/*
 * Starts the game server from the command line and keeps the process alive until it is told to
 * stop. Main parses the arguments and hands the settings path to Run, which starts the server and
 * then blocks on one event. The signal handler and the console thread both set that event, and the
 * main thread alone stops the server once it wakes.
 */
using System.CommandLine;
using System.Runtime.InteropServices;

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
        };
        var root = new RootCommand("Drevik dev game server") { dataDir, Content.ContentCommand.Create(Console.Out) };
        // The default factory supplies a folder when the option is absent. Run's return value
        // becomes the process exit code through Invoke.
        root.SetAction(parse => Run(Path.Combine(parse.GetValue(dataDir)!, ServerSettings.FileName)));
        return root.Parse(args).Invoke();
    }

    private static int Run(string settingsPath)
    {
        var logger = new ConsoleLogger();
        GameServer server;
        try
        {
            // Load throws InvalidDataException for settings that do not parse or are out of range.
            // The listed kinds end in one logged line and exit code 2; others propagate.
            server = GameServer.Start(ServerSettings.Load(settingsPath), logger);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException
            or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            logger.LogError(e.Message);
            return 2;
        }

        using var stop = new ManualResetEventSlim();
        using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        // A background thread, because it may still be blocked in ReadLine when Run returns and
        // must not keep the process alive.
        new Thread(() => ReadCommands(server, stop, logger)) { IsBackground = true, Name = "Operator console" }.Start();
        logger.Log(Sessions.OperatorCommands.Help);
        stop.Wait();
        server.Stop();
        return 0;

        void OnSignal(PosixSignalContext context)
        {
            // Cancels the default handling of the signal, which would end the process before
            // server.Stop runs.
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
