namespace Drevik.Server.Progression.Rules;

/// <summary>A player's rating on the familiar scale: rating, deviation (its uncertainty) and volatility.</summary>
/// <remarks>Serialisable for grain calls: the account grain keeps it and matches hand it over.</remarks>
[GenerateSerializer, Immutable]
public readonly record struct Glicko2Rating(
    [property: Id(0)] double Rating, [property: Id(1)] double Deviation, [property: Id(2)] double Volatility)
{
    /// <summary>Where every new account starts: average, as uncertain as can be, ordinary volatility.</summary>
    public static Glicko2Rating Initial { get; } = new(1500, 350, 0.06);

    /// <summary>The rating as the leaderboards and results carry it: thousandths, rounded.</summary>
    /// <remarks>Leaderboards show a rating divided by 1000, so this keeps the shown figure the rating itself.</remarks>
    public long Milli => (long)Math.Round(Rating * 1000);
}
