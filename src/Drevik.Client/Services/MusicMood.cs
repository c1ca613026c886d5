namespace Drevik.Client.Services;

/// <summary>Where the player is, which decides the music.</summary>
public enum MusicMood
{
    Silent,
    Lobby,
    Matchmaking,
    Match,
    Results,
}
