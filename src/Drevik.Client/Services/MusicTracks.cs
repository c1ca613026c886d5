using Drevik.Engine.Audio;

namespace Drevik.Client.Services;

/// <summary>The game's own tracks, one per mood, synthesized as they play.</summary>
public static class MusicTracks
{
    // Calm and open while the player looks around the menus (and waits in the queue, muffled).
    private static readonly MusicScore s_lobby = new("lobby", [110f, 87.31f, 130.81f, 98f], [true, false, false, false], 84, 8);

    // Driving, in a lower key, with the hat pushing it on.
    private static readonly MusicScore s_match = new("match", [82.41f, 82.41f, 98f, 73.42f], [true, true, false, false], 132, 8, Hat: 0.05f);

    // Bright and resolving, for the scores.
    private static readonly MusicScore s_results = new("results", [130.81f, 98f, 110f, 87.31f], [false, false, true, false], 96, 4, Hat: 0.02f);

    /// <summary>The score of a mood; none for silence.</summary>
    public static MusicScore? For(MusicMood mood) => mood switch
    {
        MusicMood.Lobby or MusicMood.Matchmaking => s_lobby,
        MusicMood.Match => s_match,
        MusicMood.Results => s_results,
        _ => null,
    };
}
