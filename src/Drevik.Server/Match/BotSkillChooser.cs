using Drevik.Server.Bots;

namespace Drevik.Server.Match;

/// <summary>
/// The skill of a match's bots, chosen once for the whole match from the humans found for it: easy while any of them
/// is still in their first matches, otherwise the server's difficulty.
/// </summary>
/// <remarks>Player ratings will take the setting's place here; the newcomers' rule stays in front of them.</remarks>
public sealed class BotSkillChooser(BotSettings settings, IMatchHistory? history)
{
    public BotSkill For(IEnumerable<int> humans) =>
        history is not null && humans.Any(userID => history.MatchesPlayed(userID) < settings.NewcomerMatches)
            ? BotSkill.Of(BotDifficulty.Easy)
            : BotSkill.Of(settings.Difficulty);
}
