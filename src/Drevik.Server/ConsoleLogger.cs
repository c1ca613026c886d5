/*
 * Sends every public logging method through one private writer that adds the level; exceptions are
 * written with their full text, so an entry can span several lines.
 */
using Drevik.Net;

namespace Drevik.Server;

/// <summary>Log lines on standard error with a UTC time and the level.</summary>
public sealed class ConsoleLogger : ILogger
{
    private readonly Lock m_lock = new();

    public void Log(string message) => Write("info", message);

    public void LogWarning(string message) => Write("warning", message);

    public void LogError(string message) => Write("error", message);

    public void LogException(Exception exception) => Write("exception", exception.ToString());

    public void LogException(string message, Exception exception) => Write("exception", $"{message}: {exception}");

    private void Write(string level, string message)
    {
        lock (m_lock)
        {
            // The time is read under the lock, so a thread that waited stamps its line when it
            // writes.
            Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {level} {message}");
        }
    }
}
