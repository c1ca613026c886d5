namespace Drevik.Server.Progression;

/// <summary>A rating as grain calls carry it: rating, deviation and volatility.</summary>
[GenerateSerializer, Immutable]
public sealed record RatingValue([property: Id(0)] double Rating, [property: Id(1)] double Deviation, [property: Id(2)] double Volatility);
