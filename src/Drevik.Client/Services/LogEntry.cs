using System.Globalization;
using Drevik.Engine;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Services;

/// <summary>One line of the app's log as the console keeps it: when, what kind, its text and stack trace, cleaned and bounded.</summary>
public sealed record LogEntry
{
    public const int MaxTextLength = 1000;
    public const int MaxStackTraceLength = 4000;

    private static readonly string[] s_noise =
    [
        " ([0x00000] in <00000000000000000000000000000000>:0",
        " (at <00000000000000000000000000000000>:0)",
    ];

    public LogEntry(double seconds, LogKind kind, string text, string stackTrace)
    {
        Seconds = seconds;
        Kind = kind;
        Text = Bound(Clean(text), MaxTextLength);
        StackTrace = Bound(Clean(stackTrace), MaxStackTraceLength);
    }

    /// <summary>Unscaled seconds since the start.</summary>
    public double Seconds { get; }

    public LogKind Kind { get; }
    public string Text { get; }
    public string StackTrace { get; }

    /// <summary>What the console line reads: the time with three decimals, then the text.</summary>
    public string Label => string.Format(CultureInfo.InvariantCulture, "{0:0.000}: {1}", Seconds, Text);

    /// <summary>Only plain log lines come without their stack trace.</summary>
    public bool ShowsStackTrace => Kind != LogKind.Log;

    /// <summary>Red for errors and exceptions, orange for warnings, white for the rest.</summary>
    public Color Color => Kind switch
    {
        LogKind.Error or LogKind.Exception => new Color(255, 0, 0, 255),
        LogKind.Warning => new Color(255, 128, 0, 255),
        _ => Color.White,
    };

    /// <summary>What copying the line puts on the clipboard.</summary>
    public string Copied => Text + "\n" + StackTrace;

    /// <summary>A line of the engine's log: an exception's first line is its text, the rest its stack trace.</summary>
    public static LogEntry FromEngine(double seconds, Log.Level level, string message)
    {
        LogKind kind = level switch
        {
            Log.Level.Warning => LogKind.Warning,
            Log.Level.Error => LogKind.Error,
            Log.Level.Exception => LogKind.Exception,
            _ => LogKind.Log,
        };
        int newline = message.IndexOf('\n');
        return newline < 0 || kind == LogKind.Log
            ? new LogEntry(seconds, kind, message, "")
            : new LogEntry(seconds, kind, message[..newline].TrimEnd('\r'), message[(newline + 1)..]);
    }

    private static string Clean(string text)
    {
        foreach (string noise in s_noise)
            text = text.Replace(noise, "", StringComparison.Ordinal);
        return text;
    }

    private static string Bound(string text, int length) => text.Length <= length ? text : text[..(length - 1)] + "…";
}
