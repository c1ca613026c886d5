/*
 * Turns the process arguments into a ClientOptions record and runs the game with it. Create
 * declares the options and wires an action that builds the record and passes it to a callback. Run
 * supplies the callback that constructs and runs App, then merges the parser's result with the
 * game's own failure into one exit code.
 */
using System.CommandLine;
using Drevik.Engine.Storage;

namespace Drevik.Client;

/// <summary>The client's command line: "--data-dir", "--headless", "--env", "--debug", "--quick-matches", "--cheat-teleport" and "--quit-at-menu".</summary>
public static class ClientCommandLine
{
    public const string AppName = "Drevik";

    /// <summary>The exit code of a game that could not start: unreadable settings, a server that cannot bind.</summary>
    public const int StartFailed = 2;

    /// <summary>Parses the arguments and runs the game; returns the process exit code.</summary>
    public static int Run(string[] args)
    {
        // Set from inside the callback, which returns nothing, so a failed start has no other way
        // to reach the exit code.
        int failed = 0;
        int code = Create(options =>
        {
            try
            {
                // The using sits inside the try, so the app is disposed before the catch body
                // prints the message.
                using var app = new App(options);
                app.Run();
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException
                or System.Net.Sockets.SocketException)
            {
                Console.Error.WriteLine($"{AppName} cannot start: {e.Message}");
                failed = StartFailed;
            }
        }).Parse(args).Invoke();
        // A parse error gives a non-zero code without running the callback. After a caught failure
        // Invoke still returns 0, so failed supplies the 2.
        return code != 0 ? code : failed;
    }

    /// <summary>The command that hands the parsed options to <paramref name="run"/>.</summary>
    public static RootCommand Create(Action<ClientOptions> run)
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for credentials, settings and downloaded data (default: the user data folder)",
            HelpName = "folder",
        };
        var headless = new Option<bool>("--headless") { Description = "Run without window or sound" };
        var env = new Option<string?>("--env")
        {
            Description = "Server environment to connect to instead of the embedded server",
            HelpName = "id",
        };
        var debug = new Option<bool>("--debug")
        {
            Description = "Developer entries in the menus; the embedded server obeys development commands",
        };
        var quick = new Option<bool>("--quick-matches") { Description = "The embedded server waits 5 s for players and plays one-minute matches" };
        // Nullable, so leaving the option out gives null rather than 0 seconds.
        var cheat = new Option<double?>("--cheat-teleport")
        {
            Description = "Debug builds: the own character jumps ahead every so many seconds, and the server sends it back",
            HelpName = "seconds",
        };
        var quitAtMenu = new Option<bool>("--quit-at-menu")
        {
            Description = "Quit as soon as the main menu shows, printing how long that took from launch (the start-up benchmark)",
        };
        var root = new RootCommand("Drevik, the arena shooter") { dataDir, headless, env, debug, quick, cheat, quitAtMenu };
        // Runs only when a successful parse is invoked; Create itself starts nothing. The option
        // objects added to the root are also the keys that read the values back.
        root.SetAction(result =>
        {
            // Blank counts as not given: "  " becomes null, which selects the embedded server,
            // while " test " becomes "test".
            string? environment = result.GetValue(env);
            run(new ClientOptions
            {
                DataFolder = UserDataFolder.Resolve(AppName, result.GetValue(dataDir)),
                Headless = result.GetValue(headless),
                EnvironmentId = string.IsNullOrWhiteSpace(environment) ? null : environment.Trim(),
                Debug = result.GetValue(debug),
                QuickMatches = result.GetValue(quick),
                CheatTeleportSeconds = result.GetValue(cheat),
                QuitAtMainMenu = result.GetValue(quitAtMenu),
            });
        });
        return root;
    }
}
