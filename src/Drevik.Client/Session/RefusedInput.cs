using System.Diagnostics;
using Drevik.Engine;

namespace Drevik.Client.Session;

/// <summary>
/// The log of what a server sent that the client would not act on: at most a few lines a second, the rest
/// counted and told in one line when the next second begins, so a hostile server cannot flood the log.
/// </summary>
public static class RefusedInput
{
    public const int LinesPerSecond = 5;

    private static readonly object s_lock = new();
    private static long s_windowStart = Stopwatch.GetTimestamp();
    private static int s_lines;
    private static int s_held;

    /// <summary>Characters of a text from outside quoted in a line.</summary>
    public const int QuotedLength = 80;

    /// <summary>The start of <paramref name="text"/>, so a huge one does not make a huge line.</summary>
    public static string Shorten(string text) => text.Length <= QuotedLength ? text : text[..QuotedLength] + "…";

    /// <summary>Logs a warning about input refused, unless too many came this second.</summary>
    public static void Warn(string line) => Write(line, Log.Warning);

    /// <summary>Logs an error about input refused, unless too many came this second.</summary>
    public static void Error(string line) => Write(line, Log.Error);

    /// <summary>A fresh second with nothing held back (tests).</summary>
    internal static void Reset()
    {
        lock (s_lock)
            (s_held, s_lines, s_windowStart) = (0, 0, Stopwatch.GetTimestamp());
    }

    private static void Write(string line, Action<string> log)
    {
        int held = 0;
        bool allowed;
        lock (s_lock)
        {
            long now = Stopwatch.GetTimestamp();
            if (now - s_windowStart >= Stopwatch.Frequency)
            {
                (held, s_held, s_lines, s_windowStart) = (s_held, 0, 0, now);
            }
            allowed = s_lines < LinesPerSecond;
            if (allowed)
                s_lines++;
            else
                s_held++;
        }
        if (held > 0)
            Log.Warning($"{held} more lines about refused server input were not logged");
        if (allowed)
            log(line);
    }
}
