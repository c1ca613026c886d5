using Drevik.Gameplay;

namespace Drevik.Server.Progression.Rules;

/// <summary>
/// Rates a two-sided match: every player's rating period is the match, played as one game against a composite
/// opponent made of the other side (its mean rating, its members' deviations averaged in square).
/// </summary>
/// <remarks>
/// One match is one outcome, so it counts as one game. Scoring a player against each opposing member instead
/// would count the same win once per opponent, and ratings would move faster the bigger the teams.
/// </remarks>
public sealed class TeamMatchRatings(Glicko2 glicko)
{
    /// <summary>
    /// New ratings of the players on a side; <paramref name="winningTeam"/> is <see cref="Teams.Neutral"/> for a tie.
    /// A match without players on both sides rates nobody.
    /// </summary>
    public Dictionary<int, Glicko2Rating> Rate(IReadOnlyList<RatedPlayer> players, int winningTeam)
    {
        var rated = new Dictionary<int, Glicko2Rating>();
        Glicko2Rating? blue = Composite(players, Teams.Blue);
        Glicko2Rating? red = Composite(players, Teams.Red);
        if (blue is null || red is null)
        {
            return rated;
        }

        foreach (RatedPlayer player in players)
        {
            if (player.Team is not (Teams.Blue or Teams.Red))
            {
                continue;
            }

            Glicko2Rating opponent = player.Team == Teams.Blue ? red.Value : blue.Value;
            double score = winningTeam == Teams.Neutral ? 0.5 : winningTeam == player.Team ? 1 : 0;
            rated[player.UserID] = glicko.Update(player.Rating, [new Glicko2Game(opponent, score)]);
        }

        return rated;
    }

    private static Glicko2Rating? Composite(IReadOnlyList<RatedPlayer> players, int team)
    {
        int count = 0;
        double rating = 0;
        double deviationSquared = 0;
        double volatility = 0;
        foreach (RatedPlayer player in players)
        {
            if (player.Team == team)
            {
                count++;
                rating += player.Rating.Rating;
                deviationSquared += player.Rating.Deviation * player.Rating.Deviation;
                volatility += player.Rating.Volatility;
            }
        }

        return count == 0 ? null : new Glicko2Rating(rating / count, Math.Sqrt(deviationSquared / count), volatility / count);
    }
}
