namespace Drevik.Engine;

/// <summary>The engine's log. The app forwards it where it wants; by default lines go to standard error.</summary>
public static class Log
{
    public enum Level
    {
        Info,
        Warning,
        Error,
        Exception,
    }

    /// <summary>Raised for every line; while anyone listens, nothing is written to standard error.</summary>
    public static event Action<Level, string>? OnMessage;

    /// <summary>Raised for every line as well, wherever it is written (an on-screen console mirrors them); from any thread.</summary>
    public static event Action<Level, string>? OnLine;

    public static void Info(string message) => Write(Level.Info, message);

    public static void Warning(string message) => Write(Level.Warning, message);

    public static void Error(string message) => Write(Level.Error, message);

    public static void Exception(Exception exception) => Write(Level.Exception, exception.ToString());

    private static void Write(Level level, string message)
    {
        OnLine?.Invoke(level, message);
        var handler = OnMessage;
        if (handler != null)
            handler(level, message);
        else
            Console.Error.WriteLine($"[{level}] {message}");
    }
}
