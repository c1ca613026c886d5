using System.Collections.Concurrent;
using Drevik.Net;

namespace Drevik.Testing;

/// <summary>
/// Keeps every line logged through it, so a test can assert on what was said and fail on a warning or
/// error it did not expect.
/// </summary>
public sealed class RecordingLogger : ILogger
{
    private readonly ConcurrentQueue<LogLine> m_lines = new();

    public enum Level
    {
        Info,
        Warning,
        Error,
        Exception,
    }

    public IReadOnlyList<LogLine> Lines => [.. m_lines];

    public IEnumerable<LogLine> Problems => m_lines.Where(line => line.Severity != Level.Info);

    public void Log(string message) => m_lines.Enqueue(new LogLine(Level.Info, message, null));

    public void LogWarning(string message) => m_lines.Enqueue(new LogLine(Level.Warning, message, null));

    public void LogError(string message) => m_lines.Enqueue(new LogLine(Level.Error, message, null));

    public void LogException(Exception exception) =>
        m_lines.Enqueue(new LogLine(Level.Exception, exception.Message, exception));

    public void LogException(string message, Exception exception) =>
        m_lines.Enqueue(new LogLine(Level.Exception, $"{message}: {exception.Message}", exception));

    /// <summary>Throws when anything above info was logged.</summary>
    public void AssertNoProblems()
    {
        LogLine[] problems = [.. Problems];
        if (problems.Length > 0)
        {
            throw new InvalidOperationException(
                "Unexpected log lines:" + Environment.NewLine + string.Join(Environment.NewLine, problems));
        }
    }

    public void Clear() => m_lines.Clear();

    public sealed record LogLine(Level Severity, string Message, Exception? Exception)
    {
        public override string ToString() => $"[{Severity}] {Message}";
    }
}
