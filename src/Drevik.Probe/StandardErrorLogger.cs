using Drevik.Net;

namespace Drevik.Probe;

/// <summary>The connection's log lines on standard error, apart from the JSON report on standard output.</summary>
public sealed class StandardErrorLogger : ILogger
{
    public void Log(string message) => Console.Error.WriteLine(message);

    public void LogWarning(string message) => Console.Error.WriteLine($"warning: {message}");

    public void LogError(string message) => Console.Error.WriteLine($"error: {message}");

    public void LogException(Exception exception) => Console.Error.WriteLine($"exception: {exception.Message}");

    public void LogException(string message, Exception exception) =>
        Console.Error.WriteLine($"exception: {message}: {exception.Message}");
}
