namespace Drevik.Server.Bots;

/// <summary>How hard a match's bots are: the server's setting, or easy for newcomers.</summary>
public enum BotDifficulty
{
    Easy,
    Normal,
    Hard,
}
