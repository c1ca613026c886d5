namespace Drevik.Data;

/// <summary>Writes to the standard error stream until the app hands the game data its own logger.</summary>
internal sealed class ConsoleGameDataLogger : IGameDataLogger
{
    public static ConsoleGameDataLogger Instance { get; } = new();

    public void Log(string message) => Console.Error.WriteLine(message);

    public void LogWarning(string message) => Console.Error.WriteLine("Warning: " + message);

    public void LogError(string message) => Console.Error.WriteLine("Error: " + message);
}
