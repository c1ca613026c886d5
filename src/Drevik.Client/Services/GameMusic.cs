using Drevik.Client.Match;
using Drevik.Client.UI;
using Drevik.Engine.Audio;

namespace Drevik.Client.Services;

/// <summary>
/// The game's music: follows where the player is each frame (menus, the queue, an arena, the scores) and lets
/// the <see cref="MusicDirector"/> fade between the tracks.
/// </summary>
public sealed class GameMusic : SingleInstance<GameMusic>
{
    private readonly MusicDirector m_director;

    public GameMusic(AudioMixer mixer, MusicPlayer player) => m_director = new MusicDirector(mixer, player);

    public MusicDirector Director => m_director;

    /// <summary>The mood of the game's state now: the scores until the next instance, an arena, the queue, else the menus.</summary>
    public static MusicMood MoodNow()
    {
        if (MatchSystem.Instance?.MatchResult is not null)
            return MusicMood.Results;
        if (MatchSystem.IsPlayingMatch || PlayerSystem.Instance is not null)
            return MusicMood.Match;
        return ViewManager.Instance?.ActiveView is MatchmakingView ? MusicMood.Matchmaking : MusicMood.Lobby;
    }

    protected override void Update()
    {
        m_director.Enter(MoodNow());
        m_director.Update(Host.Time.UnscaledDeltaTime);
    }

    protected override void OnDestroyed() => m_director.Enter(MusicMood.Silent);
}
