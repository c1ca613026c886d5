using Drevik.Net;

namespace Drevik.Client;

/// <summary>How the client was started: from the command line, or by a test.</summary>
public sealed record ClientOptions
{
    /// <summary>The user data folder (credentials, settings, preferences, downloaded data); --data-dir overrides it.</summary>
    public required string DataFolder { get; init; }

    /// <summary>No window and no sound: probes, bots, load tests and CI.</summary>
    public bool Headless { get; init; }

    /// <summary>The server environment to connect to; none plays against the embedded server.</summary>
    public string? EnvironmentId { get; init; }

    /// <summary>Developer entries in the screens, and the embedded server obeys development commands.</summary>
    public bool Debug { get; init; }

    /// <summary>Developer cheat: the own character jumps ahead this often, for the server to send it back; null never.</summary>
    public double? CheatTeleportSeconds { get; init; }

    /// <summary>The embedded server makes smaller and shorter matches than the tables, for a whole round in a minute or two.</summary>
    public bool QuickMatches { get; init; }

    /// <summary>For the start-up benchmark: once the main menu shows, print <see cref="App.MainMenuShownLine"/> and quit.</summary>
    public bool QuitAtMainMenu { get; init; }

    /// <summary>The connection's clock; none is the system's. Tests move one by hand.</summary>
    public IClock? NetClock { get; init; }
}
