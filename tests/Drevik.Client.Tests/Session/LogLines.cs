/*
 * Records what Log raises from construction until Dispose, in a queue that threads may fill and
 * read at once. Log.OnMessage is static, so an instance left undisposed would go on recording
 * later tests.
 */
using System.Collections.Concurrent;
using Drevik.Engine;

namespace Drevik.Client.Tests.Session;

/// <summary>The game's log while a test runs: every line, kept, and still written out for the test output.</summary>
public sealed class LogLines : IDisposable
{
    private readonly ConcurrentQueue<(Log.Level Level, string Message)> m_lines = new();

    public LogLines() => Log.OnMessage += Record;

    public IReadOnlyList<(Log.Level Level, string Message)> Lines => [.. m_lines];

    public IEnumerable<string> Messages => m_lines.Select(line => line.Message);

    /// <summary>
    /// Matches the whole message exactly, case included, and ignores the level.
    /// </summary>
    public bool Has(string message) => m_lines.Any(line => line.Message == message);

    public int Count(string message) => m_lines.Count(line => line.Message == message);

    public void Dispose() => Log.OnMessage -= Record;

    public override string ToString() => string.Join(System.Environment.NewLine, m_lines.Select(l => $"[{l.Level}] {l.Message}"));

    private void Record(Log.Level level, string message) => m_lines.Enqueue((level, message));
}
