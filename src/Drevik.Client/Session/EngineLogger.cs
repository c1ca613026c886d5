using Drevik.Net;

namespace Drevik.Client.Session;

/// <summary>A network-layer log written to the game's log, each line after an optional prefix naming its source.</summary>
internal sealed class EngineLogger(string prefix = "") : ILogger
{
    public static readonly EngineLogger Instance = new();

    public void Log(string message) => Engine.Log.Info(prefix + message);

    public void LogWarning(string message) => Engine.Log.Warning(prefix + message);

    public void LogError(string message) => Engine.Log.Error(prefix + message);

    public void LogException(Exception exception) => Engine.Log.Exception(exception);

    public void LogException(string message, Exception exception)
    {
        Engine.Log.Error(prefix + message);
        Engine.Log.Exception(exception);
    }
}
