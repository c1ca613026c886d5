using System.CommandLine;
using Drevik.Engine.Storage;

namespace Drevik.Client;

/// <summary>The client's command line: "--data-dir", "--headless" and "--env".</summary>
public static class ClientCommandLine
{
    public const string AppName = "Drevik";

    /// <summary>Parses the arguments and runs the game; returns the process exit code.</summary>
    public static int Run(string[] args) => Create(options =>
    {
        using var app = new App(options);
        app.Run();
    }).Parse(args).Invoke();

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
        var root = new RootCommand("Drevik, the arena shooter") { dataDir, headless, env };
        root.SetAction(result =>
        {
            string? environment = result.GetValue(env);
            run(new ClientOptions
            {
                DataFolder = UserDataFolder.Resolve(AppName, result.GetValue(dataDir)),
                Headless = result.GetValue(headless),
                EnvironmentId = string.IsNullOrWhiteSpace(environment) ? null : environment.Trim(),
            });
        });
        return root;
    }
}
