namespace Drevik.Net;

/// <summary>The logging interface of the network layer; the application forwards it to its own log.</summary>
/// <remarks>Nothing logged through it may contain key material.</remarks>
public interface ILogger
{
    void Log(string message);

    void LogWarning(string message);

    void LogError(string message);

    void LogException(Exception exception);

    void LogException(string message, Exception exception);
}
