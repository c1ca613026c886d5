using Drevik.Data;

namespace Drevik.Testing;

/// <summary>Lets the game data code log into a <see cref="RecordingLogger"/>.</summary>
public sealed class GameDataLog(RecordingLogger lines) : IGameDataLogger
{
    public void Log(string message) => lines.Log(message);

    public void LogWarning(string message) => lines.LogWarning(message);

    public void LogError(string message) => lines.LogError(message);
}
