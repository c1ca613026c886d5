namespace Drevik.Data;

/// <summary>
/// Where the game data code reports what it finds. The method names match the network layer's logger, so the
/// app's one logger can serve both.
/// </summary>
public interface IGameDataLogger
{
    void Log(string message);

    void LogWarning(string message);

    void LogError(string message);
}
